-- The demo world, entered after the login: a walled field whose logic grid says where one can walk. A tap on the
-- ground finds a path on the grid and walks the hero along its turning points; the camera rig follows the hero,
-- swipes turn it and pinches zoom it; the minimap shows where the hero is. The chat panel's stick walks the hero
-- too.
local World = {
	bundle = "world/demo",
	scene = "demo",
	map = "map",
	hud = "world/hud",
	-- The grid: 16 x 16 cells of one metre, cell (0, 0) at the south-west corner (world x and z of -8).
	origin = { x = -8, z = -8 },
	cell = 1,
	width = 16,
	height = 16,
	speed = 4,
	mapSize = 200,
}

local ui = require("ui")

local function cellOf(x, z)
	return math.floor((x - World.origin.x) / World.cell), math.floor((z - World.origin.z) / World.cell)
end

local function centreOf(cx, cy)
	return World.origin.x + (cx + 0.5) * World.cell, World.origin.z + (cy + 0.5) * World.cell
end

-- Opens the world scene beside the boot scene, in place of the boot scene's props.
function World.enter()
	if World.hero ~= nil then
		-- Back after a logout: the scene stayed loaded behind the login view.
		World.openHud()
		return
	end
	if World.opening then
		return
	end
	World.opening = true
	local props = Vexa.SceneObject.Find("RenderDemo")
	if props ~= nil then
		Vexa.VexaObject.Destroy(props)
	end
	WorldSceneLoader.Open(World.bundle, World.scene, function(ok)
		World.opening = false
		if not ok then
			print_error("[World] the world scene could not be opened")
			return
		end
		World.start()
	end)
end

function World.start()
	local hero = Vexa.SceneObject.Find("Hero")
	World.hero = hero
	World.mover = hero:GetComponent("MoveableObject")
	World.rig = CameraFollow.Bind(Vexa.SceneObject.Find("Rig"))
	World.rig.Target = hero.Transform
	World.rig:SyncImmediate()

	-- The scenery around the field streams in as the hero walks: distances are measured from the hero, and the
	-- distance table is scaled down to the small field (the nearest class shows within 12 m).
	SceneOptimizeMgr.SetCenterPoint(hero.Transform)
	SceneOptimizeMgr.SetCullDistanceFactor(0.4)
	SceneOptimizeMgr.StartLoadVexaMeshs(World.bundle, function(ok)
		print_log("[World] 场景近景加载", ok)
	end)

	-- One grid object for every map of the game: created once, reloaded per map.
	World.grid = GridFindWay(World.width, World.height)
	World.grid:LoadData(World.width, World.height, WorldSceneLoader.ReadText(World.bundle, World.map))
	MoveableObject.SetGridFindWay(World.grid)
	MoveableObject.SetLogicMap(World.origin.x, World.origin.z, World.cell, World.cell)
	World.mover:SetPosition(hero.Transform.Position)

	ClickManager.Instance:ListenClickGround(World.onGround)
	local gestures = SceneGestures.Recognizer
	gestures:add_Swipe(function(g) World.rig:Swipe(g.SwipeVector.x, g.SwipeVector.y) end)
	gestures:add_Pinch(function(g) World.rig:Pinch(g.DeltaPinch) end)

	World.openHud()
	print_log("[World] 进入场景", World.scene)
end

-- The minimap layout over the world.
function World.openHud()
	World.hudWanted = true
	ui.open(World.hud, "hud", "[World] the world HUD", function() return World.hudWanted end, function(layout)
		World.hudLayout = layout
		local names = UILayoutLoader.NameTableOf(layout)
		local map = names:Find("Map")
		-- The scripts keep the map picture with the map camera; taps on the map do not walk.
		Corvane.MinimapCamera.Instance.MapTexture = map:GetComponent("RawImage").Texture
		ClickManager.Instance:SetResearveArea(map:GetComponent("RectTransform"))
		World.marker = names:Find("Marker"):GetComponent("RectTransform")
		World.hudEvents = {
			UILayoutLoader.EventTableOf(layout):ListenEvent("OpenBag", function() World.openBag() end),
		}
		World.update()
		require("game.chat_panel").open({ move = World.steer, stop = World.halt })
	end)
end

-- Back to the login view: the world's layout goes; the scene stays behind the login and the next login opens it again.
function World.leave()
	World.hudWanted = false
	World.marker = nil
	require("game.chat_panel").close()
	for _, handle in ipairs(World.hudEvents or {}) do
		handle:Dispose()
	end
	World.hudEvents = nil
	require("game.bag_view").close()
	if World.hudLayout ~= nil then
		UILayoutLoader.Close(World.hudLayout)
		World.hudLayout = nil
	end
end

-- The bag window, from the HUD's button.
function World.openBag()
	require("game.bag_view").open()
end

-- A tap on walkable ground: the way there on the grid, walked point by point.
function World.onGround(hit)
	if World.hero == nil then
		return
	end
	local p = World.hero.Transform.Position
	local sx, sy = cellOf(p.x, p.z)
	local tx, ty = cellOf(hit.Point.x, hit.Point.z)
	local ex, ey = World.grid:FindNearestValidPoint(tx, ty, 2)
	if not World.grid:FindWay(sx, sy, ex, ey) then
		print_log("[World] no way from", sx, sy, "to", ex, ey)
		return
	end
	World.grid:GenerateInflexPoints(0)
	local points = {}
	-- Point 0 is where the hero stands.
	for i = 1, World.grid:GetPathLenth() - 1 do
		local x, z = centreOf(World.grid:GetPathPoint(i))
		points[#points + 1] = { x = x, z = z }
	end
	print_log("[World] path to", ex, ey, "turning points:", #points)
	World.walk(points, 1)
end

function World.walk(points, i)
	World.route = points
	local target = points[i]
	if target == nil then
		World.mover:SetMoveCallback(nil)
		print_log("[World] 到达", #points)
		return
	end
	World.mover:SetMoveCallback(function(result)
		-- 1: arrived; a newer route or a stop (0) or a wall (2) ends this one.
		if result == 1 and World.route == points then
			World.walk(points, i + 1)
		end
	end)
	World.mover:RotateTo(target.x, 0, target.z, 10)
	World.mover:MoveTo(target.x, 0, target.z, World.speed)
end

-- The stick: a step ahead of the hero in the direction the stick points, seen from the camera; the walk goes on
-- while the stick is held (each report moves the target on) and ends when it is let go.
function World.steer(x, y)
	if World.hero == nil then
		return
	end
	local length = math.sqrt(x * x + y * y)
	if length < 0.2 then
		return
	end
	local view = Vexa.SceneObject.Find("Rig/Main Camera")
	local forward, right = { x = 0, z = 1 }, { x = 1, z = 0 }
	if view ~= nil then
		local f, r = view.Transform.Forward, view.Transform.Right
		local fl, rl = math.sqrt(f.x * f.x + f.z * f.z), math.sqrt(r.x * r.x + r.z * r.z)
		if fl > 1e-3 and rl > 1e-3 then
			forward = { x = f.x / fl, z = f.z / fl }
			right = { x = r.x / rl, z = r.z / rl }
		end
	end
	local p = World.hero.Transform.Position
	local step = World.speed * 0.5 * math.min(1, length)
	local dx = (right.x * x + forward.x * y) / length * step
	local dz = (right.z * x + forward.z * y) / length * step
	World.route = nil
	World.mover:SetMoveCallback(nil)
	World.mover:RotateTo(p.x + dx, 0, p.z + dz, 10)
	World.mover:MoveTo(p.x + dx, 0, p.z + dz, World.speed * math.min(1, length))
end

function World.halt()
	if World.mover ~= nil then
		World.mover:StopMove()
	end
end

-- Each frame: the hero's marker on the minimap.
function World.update()
	if World.marker == nil or World.hero == nil then
		return
	end
	local uv = Corvane.MinimapCamera.Instance:TransformWorldToUV(World.hero.Transform.Position)
	World.marker.AnchoredPosition = { x = uv.x * World.mapSize, y = uv.y * World.mapSize }
end

return World
