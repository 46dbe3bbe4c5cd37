-- The login screen: which layout to open from which bundle, and what its buttons do.
local LoginView = {
	bundle = "ui/login",
	layout = "login",
	fields = { account = "AccountInput", password = "PasswordInput", login = "LoginButton" },
}

function LoginView.onLogin(account)
	print_log("[LoginView] 登录", account)
end

return LoginView
