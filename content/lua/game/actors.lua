-- The actors of the demo world: the hero and the people about, skinned figures whose animators run between standing,
-- running and waving. Each frame an actor that moved runs and one that stood stands; 小明 walks his round between two
-- points, the escort 镖师 rides his horse on a round of its own, and 阿青 waves when the hero comes near.
local Actors = {
	-- Metres per second under which an actor counts as standing.
	still = 0.2,
	greetDistance = 3,
	-- Who walks a round: the actor's path under Actors/, its points and its speed; a pause at each point.
	rounds = {
		{ name = "小明", points = { { x = -6.5, z = 6.5 }, { x = -1.5, z = 6.5 } }, speed = 1.6 },
		{ name = "马", points = { { x = 5.5, z = 6.5 }, { x = 5.5, z = 1.0 }, { x = 1.5, z = 1.0 } }, speed = 2.2 },
	},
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
	Actors.list[#Actors.list + 1] = Actors.aqing
	Actors.walkers = {}
	for _, round in ipairs(Actors.rounds) do
		local a = track(find("Actors/" .. round.name))
		if a ~= nil then
			a.round = round
			a.mover = a.obj:GetComponent("MoveableObject")
			a.mover:SetPosition(a.obj.Transform.Position)
			Actors.list[#Actors.list + 1] = a
			Actors.walkers[#Actors.walkers + 1] = a
			Actors.walkRound(a, 1)
		end
	end
	-- The escort sits on the horse: his model is seated on its mount point and follows it.
	local rider = find("Actors/镖师/Model")
	local horse = find("Actors/马")
	if rider ~= nil and horse ~= nil then
		Actors.riding = rider:GetComponent("ActorAttachment")
		Actors.riding:AddMount(horse, "mount_point")
		print_log("[Actors] 镖师 上马")
	end
	print_log("[Actors] 角色 " .. #Actors.list)
end

-- A round: to the next point, a pause there, then on.
function Actors.walkRound(a, i)
	local target = a.round.points[i]
	a.mover:SetMoveCallback(function(result)
		if result ~= 1 then
			return
		end
		a.resumeAt = Vexa.Time.RealtimeSinceStartup + Actors.roundPause
		a.nextPoint = i % #a.round.points + 1
	end)
	a.mover:RotateTo(target.x, 0, target.z, 8)
	a.mover:MoveTo(target.x, 0, target.z, a.round.speed)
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
	local now = Vexa.Time.RealtimeSinceStartup
	for _, a in ipairs(Actors.walkers) do
		if a.resumeAt ~= nil and now >= a.resumeAt then
			a.resumeAt = nil
			Actors.walkRound(a, a.nextPoint)
		end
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
