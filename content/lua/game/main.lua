-- Entry of the game proper, after a login: the world scene with the main screen over it, and the way back to the login.
local Main = {}

local hud = require("game.hud")
local world = require("game.world")

-- The player the game server welcomed: { id, name, players }.
function Main.start(player)
	Main.player = player
	print_log("[Main] game started", player.name)
	hud.open(player)
	world.enter()
end

-- Back to the login screen (the HUD's button, the GM console's "logout").
function Main.logout()
	if Main.player == nil then
		return false
	end
	print_log("[Main] logout", Main.player.name)
	Main.player = nil
	hud.close()
	world.leave()
	require("login.login_view").logout()
	return true
end

-- A line for the player on the screen that is up.
function Main.say(text)
	if Main.player ~= nil then
		hud.say(text)
	else
		require("login.login_view").say(text)
	end
end

return Main
