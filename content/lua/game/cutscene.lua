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

-- Plays it once; `ended()` is told when it ran out or was skipped.
function Cutscene.play(ended)
	if Cutscene.cg == nil or Cutscene.skip == nil or Cutscene.playing then
		return false
	end
	Cutscene.playing = true
	local bound = Cutscene.cg:AddActor(Cutscene.hero, Cutscene.heroTrack)
	Cutscene.skip:SetActive(true)
	Cutscene.cg:SetPlayEndCallback(function()
		Cutscene.playing = false
		-- The button goes a frame later: hidden inside its own click, the click would fall through to the ground.
		Cutscene.hideSkipAt = Vexa.Time.FrameCount + 1
		print_log("[Cutscene] 结束")
		if ended then
			ended()
		end
	end)
	Cutscene.cg:Play()
	print_log("[Cutscene] 开始 " .. tostring(bound))
	return true
end

-- Each frame: the skip button goes once its last click is over.
function Cutscene.update()
	if Cutscene.hideSkipAt ~= nil and Vexa.Time.FrameCount > Cutscene.hideSkipAt then
		Cutscene.hideSkipAt = nil
		if not Cutscene.playing and Cutscene.skip ~= nil then
			Cutscene.skip:SetActive(false)
		end
	end
end

-- The skip button ends the cutscene through the controller itself (which has told its end already); the script
-- only hears that it was a skip.
function Cutscene.onSkipPressed()
	print_log("[Cutscene] 已跳过")
end

return Cutscene
