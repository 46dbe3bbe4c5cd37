-- The streamed sounds: the settings the content builder listed (chunk "audio_setting") handed to both
-- web-host players, music and effects played through the streamed player, which works on every host.
local Sounds = {}

local WebAudio = Glimr.WebGL.WebGLWebAudio

function Sounds.setUp()
	local ok, listed = pcall(require, "audio_setting")
	if not ok then
		print_warning("[Sounds] no streamed sounds listed")
		return
	end
	local Setting = Glimr.WebGL.WebGLWXAudioSetting
	local setting = Setting.New()
	for _, m in ipairs(listed.mixers) do
		local mixer = Setting.Mixer.New()
		mixer.name = m.name
		mixer.volume = m.volume
		setting.mixerList:Add(mixer)
	end
	for _, s in ipairs(listed.sounds) do
		local item = Setting.AudioCliptem.New()
		item.path = s.path
		item.md5 = s.md5
		item.ext = s.ext
		item.size = s.size
		item.isUnloadNow = s.isUnloadNow
		item.lowQualityPath = ""
		item.mixerGroup = s.mixerGroup
		setting.audioList:Add(item)
	end
	WebAudio.SetAudioSetting(setting)
	Glimr.WebGL.WebGLWXAudio.SetAudioSetting(setting)
	print_log("[Sounds] streamed sounds:", #listed.sounds)
end

function Sounds.play(path)
	local item = WebAudio.PlayAudioClip(path, false, nil)
	print_log("[Sounds] play", path, item ~= nil)
end

function Sounds.playMusic(path)
	WebAudio.PlayBgm(path)
end

return Sounds
