-- The login screen: which layout to open from which bundle, and what its buttons do.
local LoginView = {
	bundle = "ui/login",
	layout = "login",
	fields = { account = "AccountInput", password = "PasswordInput", login = "LoginButton" },
	account = "",
}

function LoginView.onLogin(account)
	print_log("[LoginView] 登录", account)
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

function LoginView.unbind(view)
	for _, handle in ipairs(view.handles) do
		handle:Dispose()
	end
	view.handles = {}
end

return LoginView
