-- The demo cutscene: a camera flight and an actor's walk on one timeline, with a skip button ("跳过") over it. The
-- cutscene is a scene of its own ("cg_demo" in "world/cutscene"), opened beside the world and closed when it ends.
-- An actor handed to play() walks in place of the cutscene's placeholder and is handed back where the walk left it.
local Cutscene = {
	bundle = "world/cutscene",
	scene = "cg_demo",
	root = "CG_Demo",
}

-- Plays the cutscene once; onEnd(reason) gets "end" when it ran out or was skipped, "failed" when it could not open.
function Cutscene.play(actor, onEnd)
	if Cutscene.playing then
		return false
	end
	Cutscene.playing = true
	WorldSceneLoader.Open(Cutscene.bundle, Cutscene.scene, function(ok)
		if not ok then
			Cutscene.playing = false
			print_error("[Cutscene] the cutscene could not be opened")
			if onEnd then onEnd("failed") end
			return
		end
		local root = Vexa.SceneObject.Find(Cutscene.root)
		local cg = root:GetComponent("CGController")
		Cutscene.controller = cg
		if actor ~= nil and not cg:AddActor(actor, "Actor") then
			print_warning("[Cutscene] the actor could not take the placeholder's part")
		end
		cg:SetPlayEndCallback(function()
			Cutscene.finish()
			print_log("[Cutscene] 剧情结束", Cutscene.scene)
			if onEnd then onEnd("end") end
		end)
		cg:Play()
		print_log("[Cutscene] 剧情开始", Cutscene.scene)
	end)
	return true
end

-- Ends the cutscene without its callback (leaving the world, say).
function Cutscene.stop()
	if Cutscene.controller ~= nil then
		Cutscene.controller:Stop()
	end
	Cutscene.finish()
end

-- The scene closes at the next update: the end is told from inside the cutscene's own frame step or button click.
function Cutscene.finish()
	Cutscene.controller = nil
	Corvane.Scheduler.Delay(function()
		Cutscene.playing = false
		if WorldSceneLoader.IsOpen(Cutscene.bundle) then
			WorldSceneLoader.Close(Cutscene.bundle)
		end
	end)
end

return Cutscene
