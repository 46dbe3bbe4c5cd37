-- Entry of the game proper, loaded after login.
local Main = {}

function Main.start()
	print_log("[Main] game started")
end

return Main
