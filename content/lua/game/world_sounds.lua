-- The world's sound effects: the authored items of the world bundle played into a pool of the scripts' own, each
-- controller driven every frame while it sounds and finished once it has ended. The music goes on beside them
-- through the streamed player (lib/audio/sounds.lua).
local WorldSounds = {
	bundle = "world/demo",
	items = {},
	playing = {},
}

-- The pool: sources in use under one object, free ones under its child, both under `parent` (an object of the world
-- scene, so they go with it).
function WorldSounds.start(parent)
	if WorldSounds.pool ~= nil then
		return
	end
	local root = Vexa.SceneObject.New("World Sounds")
	root.Transform:SetParent(parent, false)
	local free = Vexa.SceneObject.New("Free Sounds")
	free.Transform:SetParent(root.Transform, false)
	WorldSounds.root = root
	WorldSounds.pool = Corvane.AudioSourcePool.New(root.Transform, free.Transform)
end

local function item(name)
	local it = WorldSounds.items[name]
	if it == nil then
		it = Corvane.AudioItemAssets.Load(WorldSounds.bundle, name)
		if it == nil then
			return nil
		end
		if not it:IsValid() then
			print_warning("[Sounds] 音效 " .. name .. ": a variant has no clip")
		end
		WorldSounds.items[name] = it
	end
	return it
end

-- Plays an item, placed at a transform when given; says whether it sounds (a refused play does not).
function WorldSounds.play(name, at)
	if WorldSounds.pool == nil then
		return false
	end
	local it = item(name)
	if it == nil then
		return false
	end
	local c = it:Play(WorldSounds.pool)
	if at ~= nil then
		c:SetTransform(at)
	end
	c:Play()
	local sounding = c.IsPlaying
	print_log(string.format("[Sounds] 音效 %s %s", name, tostring(sounding)))
	if sounding then
		WorldSounds.playing[#WorldSounds.playing + 1] = { name = name, controller = c }
	end
	return sounding
end

-- Each frame: the sounding ones updated, the ended ones finished (their sources back in the pool).
function WorldSounds.update()
	local list = WorldSounds.playing
	local i = 1
	while i <= #list do
		local p = list[i]
		if p.controller.IsPlaying then
			p.controller:Update()
			i = i + 1
		else
			p.controller:FinshAudio()
			print_log("[Sounds] 音效结束 " .. p.name)
			table.remove(list, i)
		end
	end
end

-- Leaving the world: every sound stops and is finished at once.
function WorldSounds.stopAll()
	for _, p in ipairs(WorldSounds.playing) do
		p.controller:Stop()
		p.controller:FinshAudio()
	end
	WorldSounds.playing = {}
end

return WorldSounds
