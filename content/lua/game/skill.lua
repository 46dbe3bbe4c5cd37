-- The hero's skill (the HUD's 技能 button): the hero turns to the training dummy and casts; an aura plays round the
-- hero with its sound, and a fireball flies at the dummy, or, every second cast, a volley of three darts copied from
-- the effect templates of "world/fx". The impact effects come back through the event dispatcher (Skill.onImpact);
-- each hit is split into the dummy's authored partial hits.
local Skill = {
	cooldown = 1.5,
	readyAt = 0,
	action = "fireball",
	-- The fireball leaves from the hero's chest.
	launchHeight = 1.0,
	fx = { bundle = "world/fx", scene = "fx", templates = "FxTemplates", volley = "Volley" },
	casts = 0,
}

function Skill.start(hero, sounds)
	Skill.hero = hero
	Skill.sounds = sounds
	Skill.animator = hero:GetComponent("Animator")
	Skill.mover = hero:GetComponent("MoveableObject")
	Skill.controller = hero:GetComponent("ActorController")
	local aura = Vexa.SceneObject.Find("Hero/SkillAura")
	Skill.aura = aura and aura:GetComponent("EffectControl")
	-- The fireball waits hidden: found through its parent.
	local effects = Vexa.SceneObject.Find("Effects")
	local fireball = effects and effects.Transform:Find("Fireball")
	Skill.fireball = fireball and fireball.SceneObject
	Skill.projectile = Skill.fireball and Skill.fireball:GetComponent("Projectile")
	Skill.target = Vexa.SceneObject.Find("Actors/木人")
	Skill.hurtPoint = Vexa.SceneObject.Find("Actors/木人/HurtPoint")
	if Skill.aura == nil or Skill.projectile == nil or Skill.target == nil then
		print_warning("[Skill] the aura, the fireball or the dummy is missing")
	end
	-- The effect templates: a scene of their own beside the world, each template inactive under one object.
	WorldSceneLoader.Open(Skill.fx.bundle, Skill.fx.scene, function(ok)
		local templates = ok and Vexa.SceneObject.Find(Skill.fx.templates)
		local volley = templates and templates.Transform:Find(Skill.fx.volley)
		Skill.volleyTemplate = volley and volley.SceneObject
		if Skill.volleyTemplate == nil then
			print_warning("[Skill] no volley among the effect templates")
		end
	end)
	if Skill.target ~= nil then
		Skill.targetController = Skill.target:GetComponent("ActorController")
		Skill.targetAnimator = Skill.target:GetComponent("Animator")
		Skill.targetRender = Skill.target:GetComponent("ActorRender")
		if Skill.controller ~= nil then
			Skill.controller.Target = Skill.target.Transform
		end
	end
end

function Skill.cast()
	if Skill.hero == nil or Skill.aura == nil then
		return false
	end
	local now = Vexa.Time.RealtimeSinceStartup
	if now < Skill.readyAt then
		print_log("[Skill] 冷却中")
		return false
	end
	Skill.readyAt = now + Skill.cooldown
	if Skill.target ~= nil then
		local t = Skill.target.Transform.Position
		Skill.mover:RotateTo(t.x, 0, t.z, 12)
	end
	Skill.animator:SetTrigger("cast")
	Skill.aura:Reset()
	Skill.aura:Play()
	Skill.aura:WaitFinsh(function()
		print_log("[Skill] 特效结束")
	end)
	Skill.sounds.play("cast", Skill.hero.Transform)
	print_log("[Skill] 施放 气劲")
	Skill.casts = Skill.casts + 1
	if Skill.casts % 2 == 0 and Skill.volleyTemplate ~= nil then
		Skill.launchVolley()
	else
		Skill.launch()
	end
	return true
end

-- Three darts at once: a copy of the volley template from the hero's chest, destroyed when every dart has landed.
function Skill.launchVolley()
	local copy = Vexa.SceneObject.Instantiate(Skill.volleyTemplate)
	local p = Skill.hero.Transform.Position
	copy.Transform.Position = Vexa.Vector3.New(p.x, p.y + Skill.launchHeight, p.z)
	copy:SetActive(true)
	copy:GetComponent("Projectile"):Play(Vexa.Vector3.New(1, 1, 1), Skill.hurtPoint.Transform, Skill.hero.Layer, function()
		Skill.onHit()
	end, function()
		Vexa.VexaObject.Destroy(copy)
		print_log("[Skill] 飞行结束")
	end)
	print_log("[Skill] 发射 飞镖")
end

-- The fireball from the hero's chest to the dummy's hurt point.
function Skill.launch()
	if Skill.projectile == nil or Skill.hurtPoint == nil then
		return
	end
	local p = Skill.hero.Transform.Position
	Skill.fireball.Transform.Position = Vexa.Vector3.New(p.x, p.y + Skill.launchHeight, p.z)
	Skill.fireball:SetActive(true)
	Skill.projectile:Play(Vexa.Vector3.New(1, 1, 1), Skill.hurtPoint.Transform, Skill.hero.Layer, function()
		Skill.onHit()
	end, function()
		Skill.fireball:SetActive(false)
		print_log("[Skill] 飞行结束")
	end)
	print_log("[Skill] 发射 火球")
end

-- The fireball reached the dummy: its hit comes in the dummy's partial hits, each a flinch and a red flash.
function Skill.onHit()
	print_log("[Skill] 命中 木人")
	if Skill.targetController == nil then
		return
	end
	Skill.shares = 0
	Skill.targetController:PlayHurt(Skill.action, function(share)
		-- The whole hit taken, the dummy greys for a moment.
		Skill.shares = Skill.shares + share
		if Skill.shares > 0.999 and Skill.targetRender ~= nil then
			Skill.targetRender:SetIsGray(true)
			Skill.greyUntil = Vexa.Time.RealtimeSinceStartup + 0.6
		end
		Skill.targetAnimator:SetTrigger("hit")
		print_log(string.format("[Skill] 伤害 %d%%", math.floor(share * 100 + 0.5)))
		if Skill.targetRender ~= nil then
			Skill.targetRender:SetIsMultiColor(true, Vexa.Color.New(1, 0.3, 0.2, 1))
			Skill.flashUntil = Vexa.Time.RealtimeSinceStartup + 0.12
		end
	end)
	Skill.sounds.play("arrive", Skill.target.Transform)
end

-- The impact effect the projectile hands over: a copy of its template played where it landed, destroyed when done.
function Skill.onImpact(effect, position)
	local copy = Vexa.SceneObject.Instantiate(effect.SceneObject)
	copy.Transform.Position = position
	copy:SetActive(true)
	local control = copy:GetComponent("EffectControl")
	control:Reset()
	control:Play()
	control:WaitFinsh(function()
		Vexa.VexaObject.Destroy(copy)
	end)
	print_log("[Skill] 命中特效 " .. effect.SceneObject.Name)
end

-- Each frame: the dummy's flash and grey end.
function Skill.update()
	if Skill.greyUntil ~= nil and Vexa.Time.RealtimeSinceStartup >= Skill.greyUntil then
		Skill.greyUntil = nil
		Skill.targetRender:SetIsGray(false)
	end
	if Skill.flashUntil ~= nil and Vexa.Time.RealtimeSinceStartup >= Skill.flashUntil then
		Skill.flashUntil = nil
		Skill.targetRender:SetIsMultiColor(false, Vexa.Color.New(1, 1, 1, 1))
	end
end

return Skill
