-- The login screen: which layout to open from which bundle, and what its buttons do.
local LoginView = {
	bundle = "ui/login",
	layout = "login",
	fields = { account = "AccountInput", password = "PasswordInput", login = "LoginButton" },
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
		print_log("[LoginView] 登录界面", layout.Name)
	end)
end

return LoginView
