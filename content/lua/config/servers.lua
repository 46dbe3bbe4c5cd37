-- Servers offered on the login screen.
return {
	{ id = 1, name = "本地服务器", host = "127.0.0.1" },
}
