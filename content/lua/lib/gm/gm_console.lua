-- The GM console's commands: the host hands each line entered on the console to ExecuteGm.
local Gm = {}

local commands = {}

commands.help = function()
	return "命令：help，echo 文字，quality 0-3，logout，restart"
end

commands.echo = function(args)
	return args
end

commands.quality = function(args)
	local quality = require("common.quality")
	local level, problem = quality.set(args)
	if level == nil then
		return problem
	end
	local hud = package.loaded["game.hud"]
	if hud ~= nil then
		hud.showQuality()
	end
	return "画质：" .. quality.name(level)
end

commands.logout = function()
	if not require("game.main").logout() then
		return "还没有登录"
	end
	return "已退出登录"
end

commands.restart = function()
	GameRoot.Instance:Restart()
	return "重新启动"
end

-- One console line: a command and its arguments. The answer is logged and shown on the screen that is up.
function Gm.execute(line)
	print_log("[GM] " .. line)
	local name, args = string.match(line, "^%s*(%S+)%s*(.-)%s*$")
	local command = name and commands[name]
	local answer
	if command == nil then
		answer = "未知命令：" .. tostring(name) .. "（help 列出命令）"
	else
		local ok, result = pcall(command, args)
		answer = ok and tostring(result) or ("命令出错：" .. tostring(result))
	end
	print_log("[GM] " .. answer)
	if name ~= "restart" then
		local ok, main = pcall(require, "game.main")
		if ok then
			main.say(answer)
		end
	end
	return answer
end

return Gm
