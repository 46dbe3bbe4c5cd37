-- The login screen: which layout to open from which bundle, and what its buttons do.
local LoginView = {
	bundle = "ui/login",
	layout = "login",
	fields = { account = "AccountInput", password = "PasswordInput", login = "LoginButton" },
	account = "",
}

local cjson = require("cjson")

-- The game server named in the content server's start-up reply (param_list.game_server).
function LoginView.gameServer()
	local ok, reply = pcall(function() return cjson.decode(GameRoot.GetQueryContent()) end)
	local params = ok and type(reply) == "table" and reply.param_list
	local server = type(params) == "table" and params.game_server
	if type(server) ~= "table" then
		return nil
	end
	return server.host, server.port
end

-- Logs in to the game server with the account typed into the layout.
function LoginView.onLogin(account)
	local name = account ~= "" and account or "guest"
	print_log("[LoginView] 登录", name)
	local host, port = LoginView.gameServer()
	if host == nil then
		print_warning("[LoginView] the start-up reply names no game server")
		return
	end
	if LoginView.client ~= nil then
		LoginView.client:Disconnect()
		LoginView.client:Clear()
	end
	local client = WebGLSocketNetClient.CreateNetClient()
	LoginView.client = client
	WebGLSocketNetClient.ListenMessage(client, function(bytes, length)
		local ok, msg = pcall(cjson.decode, bytes)
		if not ok or type(msg) ~= "table" then
			print_warning("[LoginView] unreadable message of", length, "bytes")
		elseif msg.cmd == "login" and msg.ok then
			LoginView.playerId = msg.id
			print_log("[LoginView] 登录成功", msg.name, msg.id)
			LoginView.close()
			require("game.world").enter()
		elseif msg.cmd == "error" then
			print_warning("[LoginView] game server:", msg.reason)
		end
	end)
	WebGLSocketNetClient.ListenDisconnect(client, function()
		print_log("[LoginView] 与服务器断开")
	end)
	client:Connect(host, port, false, function(connected)
		if not connected then
			print_warning("[LoginView] could not reach the game server", host, port)
			return
		end
		client:StartReceive()
		client:SendMsg(cjson.encode({ cmd = "login", name = name }))
	end)
end

-- Opens the layout; once it is up the loading screen goes.
function LoginView.open()
	UILayoutLoader.Open(LoginView.bundle, LoginView.layout, function(layout)
		if layout == nil then
			print_error("[LoginView] the login layout could not be opened")
			return
		end
		local loading = Vexa.SceneObject.Find("GameRoot/UILayer/LoadingView")
		if loading ~= nil then
			Vexa.VexaObject.Destroy(loading)
		end
		LoginView.root = layout
		LoginView.view = LoginView.bind(UILayoutLoader.NameTableOf(layout), UILayoutLoader.EventTableOf(layout))
		print_log("[LoginView] 登录界面", layout.Name)
	end)
end

-- Hooks an opened layout up through its tables: the widgets by name, the button and the fields by event.
function LoginView.bind(names, events)
	local view = {}
	for key, name in pairs(LoginView.fields) do
		view[key] = names:Find(name)
	end
	view.handles = {
		events:ListenEvent("AccountChanged", function(text) LoginView.account = text end),
		events:ListenEvent("Login", function() LoginView.onLogin(LoginView.account) end),
	}
	return view
end

-- Closes the layout once the game goes on.
function LoginView.close()
	if LoginView.root == nil then
		return
	end
	LoginView.unbind(LoginView.view)
	UILayoutLoader.Close(LoginView.root)
	LoginView.root = nil
end

function LoginView.unbind(view)
	for _, handle in ipairs(view.handles) do
		handle:Dispose()
	end
	view.handles = {}
end

return LoginView
