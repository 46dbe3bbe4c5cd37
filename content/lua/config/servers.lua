-- Servers offered on the login screen. Without a host, the game server the content server names in its start-up
-- reply; the old server is one nothing listens on any more (the login says so).
return {
	{ id = 1, name = "本地服务器" },
	{ id = 2, name = "旧服务器", host = "127.0.0.1", port = 1 },
}
