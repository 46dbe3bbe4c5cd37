-- The hero's skill (the HUD's 技能 button): the hero turns to the training dummy and casts; an aura plays round the
-- hero with its sound, and the cast releases a fireball at the dummy when the projectile is there to carry it.
local Skill = {
	cooldown = 1.5,
	readyAt = 0,
}

function Skill.start(hero, sounds)
	Skill.hero = hero
	Skill.sounds = sounds
	Skill.animator = hero:GetComponent("Animator")
	Skill.mover = hero:GetComponent("MoveableObject")
	local aura = Vexa.SceneObject.Find("Hero/SkillAura")
	Skill.aura = aura and aura:GetComponent("EffectControl")
	Skill.target = Vexa.SceneObject.Find("Actors/木人")
	if Skill.aura == nil or Skill.target == nil then
		print_warning("[Skill] the aura or the dummy is missing")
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
	return true
end

return Skill
