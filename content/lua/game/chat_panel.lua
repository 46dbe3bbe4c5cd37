-- The chat panel and the movement stick of a world scene: a few lines of emoji text (one line is a button that
-- answers in the chat) and a virtual joystick whose offset the opener turns into the hero's walk.
local ui = require("ui")

local ChatPanel = {
	bundle = "ui/chat",
	layout = "chat",
	table = "emoji_table",
	-- The stick's radius in the layout: offsets are reported as shares of it.
	radius = 60,
	lines = {
		"<color=#f1c35a>[系统]</color> 欢迎来到江湖 [smile]",
		"<color=#8fd3ff>小明:</color> 今天天气真好 [star][heart]",
		"<color=#8fd3ff>阿青:</color> <line>一起去山顶</line>看风景吧 [ok]",
		"[rainbow]",
		"<button><1><color=#ffd27a>[!点此回复]</color></button>",
	},
}

-- Opens the panel; the stick reports to handlers.start() when held, handlers.move(x, y) (offset in -1..1 on each axis)
-- while dragged and handlers.stop() when let go.
-- A close before the layout arrives keeps it closed; of two opens that overlap, the first layout to arrive stays.
function ChatPanel.open(handlers)
	ChatPanel.wanted = true
	if ChatPanel.root ~= nil then
		return
	end
	ui.open(ChatPanel.bundle, ChatPanel.layout, "[ChatPanel] the chat layout", function()
		return ChatPanel.wanted
	end, function(layout)
		if ChatPanel.root ~= nil then
			UILayoutLoader.Close(layout)
			return
		end
		ChatPanel.root = layout
		local emojiTable = UILayoutLoader.ReadText(layout, ChatPanel.table)
		if emojiTable == nil then
			print_warning("[ChatPanel] the emoji table is missing: emoji show as their names")
		else
			EmojiTextSpace.EmojiText.BuildEmojiLookUp(emojiTable)
		end
		local names = UILayoutLoader.NameTableOf(layout)
		local text = names:Find("Lines"):GetComponent("EmojiText")
		ChatPanel.text = text
		ChatPanel.show()
		text:AddClickListener(function(x, y)
			print_log("[ChatPanel] 点击回复")
			ChatPanel.say("<color=#8fd3ff>我:</color> 好啊 [smile]")
		end, 1)
		local stick = names:Find("Joystick"):GetComponent("UIJoystick")
		ChatPanel.stick = stick
		stick:AddDragBeginListener(function(x, y)
			if handlers and handlers.start then
				handlers.start()
			end
		end)
		stick:AddDragUpdateListener(function(x, y)
			if handlers and handlers.move then
				handlers.move(x / ChatPanel.radius, y / ChatPanel.radius)
			end
		end)
		stick:AddDragEndListener(function(x, y)
			if handlers and handlers.stop then
				handlers.stop()
			end
		end)
		print_log("[ChatPanel] 聊天面板", #ChatPanel.lines)
	end)
end

function ChatPanel.show()
	if ChatPanel.text ~= nil then
		ChatPanel.text.text = table.concat(ChatPanel.lines, "\n")
	end
end

-- A new line at the bottom; the oldest goes when the panel holds six.
function ChatPanel.say(line)
	table.insert(ChatPanel.lines, #ChatPanel.lines, line)
	while #ChatPanel.lines > 6 do
		table.remove(ChatPanel.lines, 1)
	end
	ChatPanel.show()
end

function ChatPanel.close()
	ChatPanel.wanted = false
	if ChatPanel.root ~= nil then
		UILayoutLoader.Close(ChatPanel.root)
	end
	ChatPanel.root = nil
	ChatPanel.text = nil
	ChatPanel.stick = nil
end

return ChatPanel
