-- The world's short cutscene (the HUD's 剧情 button): a camera flies over the field while the hero, put in place of
-- the timeline's stand-in, waves; a 跳过 button ends it early. The world's HUD hides meanwhile.
local Cutscene = {
	path = "Cutscene",
	heroTrack = "Hero",
}

function Cutscene.start(hero)
	Cutscene.hero = hero
	local root = Vexa.SceneObject.Find(Cutscene.path)
	Cutscene.root = root
	Cutscene.cg = root and root:GetComponent("CGController")
	-- The skip button's canvas waits hidden: found through its parent.
	local skip = root and root.Transform:Find("SkipCanvas")
	Cutscene.skip = skip and skip.SceneObject
	if Cutscene.cg == nil or Cutscene.skip == nil then
		print_warning("[Cutscene] no cutscene in the scene")
		return
	end
	Cutscene.handles = {
		Cutscene.skip:GetComponent("UIEventTable"):ListenEvent("Skip", function() Cutscene.onSkipPressed() end),
	}
end

-- Plays it once; `ended(skipped)` is told when it ran out or was skipped.
function Cutscene.play(ended)
	if Cutscene.cg == nil or Cutscene.skip == nil or Cutscene.playing then
		return false
	end
	Cutscene.playing = true
	Cutscene.skipped = false
	local bound = Cutscene.cg:AddActor(Cutscene.hero, Cutscene.heroTrack)
	Cutscene.skip:SetActive(true)
	Cutscene.cg:SetPlayEndCallback(function()
		Cutscene.playing = false
		Cutscene.skip:SetActive(false)
		print_log(Cutscene.skipped and "[Cutscene] 已跳过" or "[Cutscene] 播放完毕")
		if ended then
			ended(Cutscene.skipped)
		end
	end)
	Cutscene.cg:Play()
	print_log("[Cutscene] 开始 " .. tostring(bound))
	return true
end

-- The skip button calls the controller's Skip itself; the script only learns it was a skip.
function Cutscene.onSkipPressed()
	Cutscene.skipped = true
end

return Cutscene
