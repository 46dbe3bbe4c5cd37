-- The main screen after login: the player's name, the quality switch and the logout button.
local Hud = { bundle = "ui/main", layout = "main" }

local ui = require("ui")
local quality = require("common.quality")

function Hud.open(player)
	Hud.wanted = true
	ui.open(Hud.bundle, Hud.layout, "[Hud] the main screen", function() return Hud.wanted end, function(layout)
		Hud.root = layout
		local names = UILayoutLoader.NameTableOf(layout)
		local events = UILayoutLoader.EventTableOf(layout)
		Hud.status = names:Find("StatusText")
		Hud.qualityLabel = names:Find("QualityLabel")
		ui.setText(names:Find("PlayerText"), "角色：" .. player.name)
		Hud.handles = {
			events:ListenEvent("Quality", function() Hud.switchQuality() end),
			events:ListenEvent("Logout", function() require("game.main").logout() end),
		}
		Hud.showQuality()
		print_log("[Hud] 主界面", player.name)
	end)
end

function Hud.close()
	Hud.wanted = false
	if Hud.root == nil then
		return
	end
	ui.dispose(Hud.handles)
	Hud.handles = nil
	UILayoutLoader.Close(Hud.root)
	Hud.root = nil
	Hud.status = nil
	Hud.qualityLabel = nil
end

function Hud.switchQuality()
	quality.next()
	Hud.showQuality()
	Hud.say("画质已切换为" .. quality.name(quality.current()))
end

function Hud.showQuality()
	ui.setText(Hud.qualityLabel, "画质：" .. quality.name(quality.current()))
end

function Hud.say(text)
	ui.setText(Hud.status, text)
end

return Hud
