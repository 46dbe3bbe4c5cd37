-- The scripted tour of the demo (./play --tour): the road a player walks, one row per step, played in order
-- through injected mouse, keys and typed text. A step is reached when its actions are done and everything under
-- `see` has been seen within `timeout` seconds (20 when not given); `shot = true` saves the frame it is reached in
-- (window runs). A feature still to come keeps its place with `notBuilt`: replace that row by the real one.
--
-- act:  { click = PATH }  { tap = { X, Y } }  { drag = { X, Y }, to = { X, Y }, seconds = S }
--       { type = TEXT }  { key = KEY }  { wait = S }       (X, Y: fractions of the window from its bottom-left)
-- see:  { log = PART }  { text = PATH, has = PART }  { shown = PATH }  { gone = PATH }
-- PATH: a scene path, such as "GameRoot/UILayer/login/Panel/LoginButton".

local loading = "GameRoot/UILayer/LoadingView"
local login = "GameRoot/UILayer/login"
local panel = login .. "/Panel"
local hud = "GameRoot/UILayer/main"
local worldHud = "GameRoot/UILayer/hud"
local console = "GameRoot/UILayer/GmConsole"
local bag = "GameRoot/UILayer/bag"
local chat = "GameRoot/UILayer/chat"

return {
	{ name = "start-up", timeout = 60, shot = true,
		see = { { text = loading .. "/ProgressTxt", has = "正在加载资源，请稍等【" } } },

	{ name = "login view", timeout = 60, shot = true,
		see = { { log = "[LoginView] 登录界面" }, { shown = panel .. "/LoginButton" }, { gone = loading } } },

	{ name = "wrong server", shot = true,
		act = { { click = login .. "/ServerButton" }, { click = panel .. "/LoginButton" } },
		see = { { text = login .. "/ServerButton", has = "旧服务器" }, { text = login .. "/StatusText", has = "无法连接服务器「旧服务器」" } } },

	{ name = "refused login", shot = true,
		act = { { click = login .. "/ServerButton" }, { click = panel .. "/AccountInput" }, { type = "   " }, { click = panel .. "/LoginButton" } },
		see = { { text = login .. "/ServerButton", has = "本地服务器" }, { text = login .. "/StatusText", has = "登录失败：" } } },

	{ name = "login", shot = true,
		act = {
			{ click = panel .. "/AccountInput" },
			{ key = "Backspace" }, { key = "Backspace" }, { key = "Backspace" },
			{ type = "少侠" },
			{ click = panel .. "/LoginButton" },
		},
		see = { { log = "[LoginView] 登录成功" }, { log = "[Sounds] play    ui/click    true" }, { text = hud .. "/TopBar/PlayerText", has = "少侠" },
			{ gone = login }, { log = "[World] 进入场景" }, { shown = worldHud .. "/Map" },
			-- The actors are about (the escort on his horse) and the near scenery has streamed in round the hero.
			{ log = "[Actors] 角色 4" }, { log = "[Actors] 镖师 上马" }, { log = "[World] 场景近景加载 true" } } },

	-- The world scene: a tap on the ground beyond the first wall walks the hero round it, the rig following.
	{ name = "world", timeout = 30, shot = true,
		act = { { tap = { 0.42, 0.867 } } },
		see = { { log = "[World] path to" }, { log = "[World] 到达" } } },
	-- The skill: the hero casts at the training dummy, an aura round the hero, a fireball flying at the dummy, its
	-- impact spark and the hit split into the dummy's partial hits; the people about go on walking their rounds.
	{ name = "actors and skill", shot = true,
		act = { { click = worldHud .. "/SkillButton" } },
		see = { { log = "[Skill] 施放 气劲" }, { log = "[Skill] 发射 火球" }, { log = "[Skill] 命中特效 Spark" }, { log = "[Skill] 命中 木人" },
			{ log = "[Skill] 伤害 " }, { log = "[Skill] 飞行结束" }, { shown = "Actors/马" }, { shown = "Actors/小明" } } },
	-- A short cutscene, a scene of its own opened beside the world: a camera flies while the hero walks in place of
	-- its placeholder; its 跳过 button ends it early (well before its four seconds are out).
	{ name = "cutscene", shot = true,
		act = { { click = worldHud .. "/StoryButton" }, { wait = 0.8 } },
		see = { { log = "[Cutscene] 剧情开始" }, { shown = "CG_Demo/SkipCanvas/SkipButton" }, { gone = worldHud } } },
	{ name = "cutscene skipped", timeout = 2,
		act = { { click = "CG_Demo/SkipCanvas/SkipButton" } },
		see = { { log = "[Cutscene] 剧情结束" }, { gone = "CG_Demo" }, { shown = worldHud .. "/Map" } } },
	-- The bag: its grid of ten thousand cells scrolled (a swipe up), its page view swiped to the next category and
	-- an accordion section opened; closed again by its button.
	{ name = "bag", shot = true,
		act = {
			{ click = worldHud .. "/BagButton" },
			{ wait = 0.5 },
			{ drag = { 0.373, 0.25 }, to = { 0.373, 0.7 }, seconds = 0.4 },
			{ drag = { 0.75, 0.673 }, to = { 0.62, 0.673 }, seconds = 0.4 },
			{ click = bag .. "/Window/Sections/Content/材料" },
			{ wait = 0.5 },
		},
		see = { { log = "[BagView] 背包 10000" }, { log = "[BagView] 网格翻到第" }, { log = "[BagView] 分页 " },
			{ log = "[BagView] 展开 材料" }, { text = bag .. "/Window/Title", has = "/ 10000" } } },
	{ name = "bag closed",
		act = { { click = bag .. "/Window/Close" } },
		see = { { log = "[BagView] 关闭" }, { gone = bag } } },
	-- The chat panel with emoji: its button run clicked answers in the chat; the stick held up walks the hero.
	{ name = "chat", shot = true,
		act = {
			{ tap = { 0.06, 0.66 } },
			{ drag = { 0.8876, 0.307 }, to = { 0.8726, 0.387 }, seconds = 0.8 },
		},
		see = { { log = "[ChatPanel] 点击回复" }, { text = chat .. "/Chat/Lines", has = "好啊" },
			{ log = "[World] 摇杆行走" }, { log = "[World] 摇杆松开" } } },
	-- Sounds of the world beside the music: the skill again (its second form, a volley of darts), its cast and its hit
	-- each an authored item of one group played into the scripts' pool and finished once it has ended (the steps and
	-- the chime of a walk are the same).
	{ name = "sounds",
		act = { { click = worldHud .. "/SkillButton" } },
		see = { { log = "[Skill] 发射 飞镖" }, { log = "[Sounds] 音效 cast true" }, { log = "[Sounds] 音效 arrive true" },
			{ log = "[Sounds] 音效结束 cast" }, { log = "[Sounds] 音效结束 arrive" } } },

	{ name = "quality", shot = true,
		act = { { click = hud .. "/TopBar/QualityButton" } },
		see = { { log = "[Settings] 画质" }, { text = hud .. "/StatusText", has = "画质已切换为" } } },

	{ name = "gm console", shot = true,
		act = { { key = "BackQuote" }, { type = "echo 你好，江湖" }, { key = "Return" } },
		see = { { log = "[GM] echo 你好，江湖" }, { text = hud .. "/StatusText", has = "你好，江湖" }, { shown = console .. "/Bar" } } },

	{ name = "logout", shot = true,
		act = { { key = "BackQuote" }, { click = hud .. "/TopBar/LogoutButton" } },
		see = { { log = "[Main] logout" }, { log = "[LoginView] 登录界面" }, { gone = hud }, { gone = worldHud }, { gone = console .. "/Bar" }, { shown = panel .. "/LoginButton" } } },

	{ name = "restart", timeout = 60, shot = true,
		act = { { key = "BackQuote" }, { type = "restart" }, { key = "Return" } },
		see = { { log = "[GM] restart" }, { text = loading .. "/ProgressTxt", has = "正在" }, { log = "[LoginView] 登录界面" }, { shown = panel .. "/LoginButton" } } },

	{ name = "login again", shot = true,
		act = { { click = panel .. "/LoginButton" } },
		see = { { log = "[LoginView] 登录成功" }, { log = "[World] 进入场景" }, { shown = worldHud .. "/Map" }, { text = hud .. "/TopBar/PlayerText", has = "guest" } } },
}
