-- Start-up chunk: runs once the host has registered its classes. It sets up the loaders'
-- helpers over the bundle manifest and the functions the host calls every frame, has the other
-- Lua bundles downloaded and then opens the login screen.

print_log("[startup] lib/startup.lua 开始")

local manifest = require("AssetBundleManifest")
local loginView = require("login.login_view")
local sounds = require("audio.sounds")
local gm = require("gm.gm_console")

-- The host asks these for bundles the manifest it keeps does not know.
function GetAbMd5(abName)
	local info = manifest[abName]
	return info and info.md5 or ""
end

function GetAbSize(abName)
	local info = manifest[abName]
	return info and info.size or 0
end

function GetABExtension(abName)
	local info = manifest[abName]
	return info and info.ext or ""
end

function GetMainRoleLevel()
	return 0
end

sounds.setUp()

local frames = 0
local started = false

-- Every other Lua bundle first, then the screens that need them. Asked from the first frame: the host
-- fetches this chunk's functions only after it ran, and cached bundles arrive at once.
local function startLogin()
	GameRoot.Instance:PreDownloadLuaBundles(function(progress)
	end, function(ok)
		if not ok then
			print_error("[startup] Lua bundles could not be downloaded")
			return
		end
		local util = require("common.util")
		print_log("[startup] bundles in manifest:", util.count(manifest), "login layout:", loginView.layout)
		require("common.quality").restore()
		loginView.open()
		sounds.playMusic("music/world")
	end)
end

-- Every click sound of the layouts: the asset names the streamed sound.
function PlayAudio(bundleName, assetName)
	sounds.play(assetName)
end

-- The impact effect of a projectile, handed over by the event dispatcher: the skill of the world plays it.
function ProjectileSingleEffectEvent(effect, position, rotation, withRotation, scale, layer)
	local skill = package.loaded["game.skill"]
	if type(skill) == "table" then
		skill.onImpact(effect, position, rotation, withRotation, scale, layer)
	end
end

function GameUpdate()
	frames = frames + 1
	if not started then
		started = true
		startLogin()
	end
	-- The world, once the login opened it.
	local world = package.loaded["game.world"]
	if type(world) == "table" then
		world.update()
	end
end

-- Each line entered on the GM console.
function ExecuteGm(line)
	gm.execute(line)
end

function GameFocus(focus)
	print_log("[startup] focus", focus)
end

function GamePause(pause)
	print_log("[startup] pause", pause)
end

function GameStop()
	print_log("[startup] stop after", frames, "frames")
end

