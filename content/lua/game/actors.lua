-- The actors of the demo world: the hero and the people about, skinned figures whose animators run between standing,
-- running and waving. Each frame an actor that moved runs and one that stood stands; 小明 walks his round between two
-- points and 阿青 waves when the hero comes near.
local Actors = {
	-- Metres per second under which an actor counts as standing.
	still = 0.2,
	greetDistance = 3,
	round = { { x = -6.5, z = 6.5 }, { x = -1.5, z = 6.5 } },
	roundSpeed = 1.6,
	roundPause = 1.5,
}

local function find(path)
	local obj = Vexa.SceneObject.Find(path)
	if obj == nil then
		print_warning("[Actors] no " .. path)
	end
	return obj
end

local function track(obj)
	if obj == nil then
		return nil
	end
	local p = obj.Transform.Position
	return { obj = obj, animator = obj:GetComponent("Animator"), last = { x = p.x, z = p.z }, moving = false }
end

function Actors.start(hero)
	Actors.list = {}
	Actors.hero = track(hero)
	Actors.list[#Actors.list + 1] = Actors.hero
	Actors.aqing = track(find("Actors/阿青"))
	Actors.xiaoming = track(find("Actors/小明"))
	for _, a in ipairs({ Actors.aqing, Actors.xiaoming }) do
		Actors.list[#Actors.list + 1] = a
	end
	if Actors.xiaoming ~= nil then
		local mover = Actors.xiaoming.obj:GetComponent("MoveableObject")
		Actors.xiaoming.mover = mover
		mover:SetPosition(Actors.xiaoming.obj.Transform.Position)
		Actors.walkRound(1)
	end
	print_log("[Actors] 角色", #Actors.list)
end

-- 小明's round: to the next point, a pause there, then on.
function Actors.walkRound(i)
	local a = Actors.xiaoming
	local target = Actors.round[i]
	a.mover:SetMoveCallback(function(result)
		if result ~= 1 then
			return
		end
		Actors.resumeAt = Vexa.Time.RealtimeSinceStartup + Actors.roundPause
		Actors.nextPoint = i % #Actors.round + 1
	end)
	a.mover:RotateTo(target.x, 0, target.z, 8)
	a.mover:MoveTo(target.x, 0, target.z, Actors.roundSpeed)
end

-- Each frame: run or stand by how far each actor went; the round goes on; 阿青 greets the hero once per approach.
function Actors.update()
	if Actors.list == nil then
		return
	end
	local dt = Vexa.Time.DeltaTime
	for _, a in ipairs(Actors.list) do
		if a.obj.IsAlive then
			local p = a.obj.Transform.Position
			local dx, dz = p.x - a.last.x, p.z - a.last.z
			a.last.x, a.last.z = p.x, p.z
			local moving = dt > 0 and math.sqrt(dx * dx + dz * dz) / dt > Actors.still
			if moving ~= a.moving and a.animator ~= nil then
				a.moving = moving
				a.animator:SetBool("moving", moving)
			end
		end
	end
	if Actors.resumeAt ~= nil and Vexa.Time.RealtimeSinceStartup >= Actors.resumeAt then
		Actors.resumeAt = nil
		Actors.walkRound(Actors.nextPoint)
	end
	local aqing, hero = Actors.aqing, Actors.hero
	if aqing ~= nil and hero ~= nil then
		local a, h = aqing.obj.Transform.Position, hero.obj.Transform.Position
		local near = (a.x - h.x) ^ 2 + (a.z - h.z) ^ 2 < Actors.greetDistance ^ 2
		if near and not aqing.greeted then
			aqing.animator:SetTrigger("wave")
			print_log("[Actors] 阿青 挥手")
		end
		aqing.greeted = near
	end
end

return Actors
