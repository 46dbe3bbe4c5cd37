-- The login screen: which layout to open from which bundle, what its buttons do, and what it tells the player.
local LoginView = {
	bundle = "ui/login",
	layout = "login",
	fields = {
		account = "AccountInput", password = "PasswordInput", login = "LoginButton",
		status = "StatusText", server = "ServerLabel",
	},
	account = "",
	server = 1,
}

local cjson = require("cjson")
local ui = require("ui")

-- The servers offered; the first is the one the start-up reply names.
function LoginView.servers()
	local ok, list = pcall(require, "config.servers")
	if ok and type(list) == "table" and #list > 0 then
		return list
	end
	return { { id = 1, name = "本地服务器" } }
end

function LoginView.currentServer()
	local list = LoginView.servers()
	return list[LoginView.server] or list[1]
end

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

-- A line for the player under the login panel.
function LoginView.say(text)
	if LoginView.view ~= nil then
		ui.setText(LoginView.view.status, text)
	end
end

function LoginView.nextServer()
	LoginView.server = LoginView.server % #LoginView.servers() + 1
	LoginView.showServer()
	print_log("[LoginView] 服务器", LoginView.currentServer().name)
end

function LoginView.showServer()
	if LoginView.view ~= nil then
		ui.setText(LoginView.view.server, "服务器：" .. LoginView.currentServer().name)
	end
end

function LoginView.dropClient()
	local client = LoginView.client
	LoginView.client = nil
	if client ~= nil then
		client:Disconnect()
		client:Clear()
	end
end

-- Logs in to the chosen game server with the account typed into the layout.
function LoginView.onLogin(account)
	local name = account ~= "" and account or "guest"
	print_log("[LoginView] 登录", name)
	local server = LoginView.currentServer()
	local host, port = server.host, server.port
	if host == nil then
		host, port = LoginView.gameServer()
	end
	if host == nil then
		print_warning("[LoginView] the start-up reply names no game server")
		LoginView.say("登录失败：没有可连接的游戏服务器")
		return
	end
	LoginView.dropClient()
	LoginView.say("正在连接" .. server.name .. "……")
	local client = WebGLSocketNetClient.CreateNetClient()
	LoginView.client = client
	WebGLSocketNetClient.ListenMessage(client, function(bytes, length)
		local ok, msg = pcall(cjson.decode, bytes)
		if not ok or type(msg) ~= "table" then
			print_warning("[LoginView] unreadable message of", length, "bytes")
		elseif msg.cmd == "login" and msg.ok then
			print_log("[LoginView] 登录成功", msg.name, msg.id)
			LoginView.enter(msg)
		elseif msg.cmd == "error" then
			print_warning("[LoginView] game server:", msg.reason)
			if LoginView.playerId == nil and LoginView.client == client then
				-- Refused: the connection is of no more use.
				LoginView.say("登录失败：" .. tostring(msg.reason))
				LoginView.dropClient()
			end
		end
	end)
	WebGLSocketNetClient.ListenDisconnect(client, function()
		print_log("[LoginView] 与服务器断开")
		if LoginView.client == client and LoginView.playerId ~= nil then
			-- Lost while playing: back to the login, saying so.
			require("game.main").logout()
			LoginView.say("与服务器断开")
		end
	end)
	client:Connect(host, port, false, function(connected)
		if LoginView.client ~= client then
			return
		end
		if not connected then
			print_warning("[LoginView] could not reach the game server", host, port)
			LoginView.say(string.format("无法连接服务器「%s」（%s:%s）", server.name, tostring(host), tostring(port)))
			LoginView.dropClient()
			return
		end
		client:StartReceive()
		client:SendMsg(cjson.encode({ cmd = "login", name = name }))
	end)
end

-- Welcomed by the game server: the login screen goes and the game proper starts.
function LoginView.enter(msg)
	LoginView.playerId = msg.id
	LoginView.close()
	require("game.main").start({ id = msg.id, name = msg.name, players = msg.players })
end

-- Back from the game: the connection is told and closed, and the login screen opens again.
function LoginView.logout()
	local client = LoginView.client
	LoginView.playerId = nil
	if client ~= nil then
		client:SendMsg(cjson.encode({ cmd = "logout" }))
	end
	LoginView.dropClient()
	LoginView.open()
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
		LoginView.account = ""
		LoginView.view = LoginView.bind(UILayoutLoader.NameTableOf(layout), UILayoutLoader.EventTableOf(layout))
		LoginView.showServer()
		print_log("[LoginView] 登录界面", layout.Name)
	end)
end

function LoginView.close()
	if LoginView.root == nil then
		return
	end
	LoginView.unbind(LoginView.view)
	UILayoutLoader.Close(LoginView.root)
	LoginView.root = nil
	LoginView.view = nil
end

-- Hooks an opened layout up through its tables: the widgets by name, the buttons and the fields by event.
function LoginView.bind(names, events)
	local view = {}
	for key, name in pairs(LoginView.fields) do
		view[key] = names:Find(name)
	end
	view.handles = {
		events:ListenEvent("AccountChanged", function(text) LoginView.account = text end),
		events:ListenEvent("Login", function() LoginView.onLogin(LoginView.account) end),
		events:ListenEvent("NextServer", function() LoginView.nextServer() end),
	}
	return view
end

function LoginView.unbind(view)
	ui.dispose(view.handles)
	view.handles = {}
end

return LoginView
