-- The graphics quality level the player chose: applied through the quality levels, kept in the settings store.
local Quality = {
	key = "quality_level",
	names = { [0] = "极致", [1] = "精致", [2] = "标准", [3] = "流畅" },
	count = 4,
}

local Config = Corvane.QualityConfig

function Quality.current()
	return Config.QualityLevel
end

function Quality.name(level)
	return Quality.names[level] or tostring(level)
end

-- Applies and keeps a level; nil and a message for a level that does not exist.
function Quality.set(level)
	level = tonumber(level)
	if level == nil or level < 0 or level >= Quality.count or level % 1 ~= 0 then
		return nil, "画质只有 0 到 " .. (Quality.count - 1)
	end
	Config.QualityLevel = level
	WebGLPlayerPrefs.SetInt(Quality.key, level)
	WebGLPlayerPrefs.Save()
	print_log("[Settings] 画质", level, Quality.name(level))
	return level
end

function Quality.next()
	return Quality.set((Config.QualityLevel + 1) % Quality.count)
end

-- The level kept from an earlier run, applied at start-up.
function Quality.restore()
	if WebGLPlayerPrefs.HasKey(Quality.key) then
		local level = WebGLPlayerPrefs.GetInt(Quality.key, Config.QualityLevel)
		if level >= 0 and level < Quality.count then
			Config.QualityLevel = level
		end
	end
	print_log("[Settings] 画质", Config.QualityLevel, Quality.name(Config.QualityLevel))
end

return Quality
