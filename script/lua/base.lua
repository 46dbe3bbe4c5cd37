-- Start-up chunk of the binding layer: beat events, the per-frame entry points and value types.
-- The host passes its error log (a function of one text).
local logError = ...
local rawget, rawset, setmetatable, type, sqrt, pcall, tostring = rawget, rawset, setmetatable, type, math.sqrt, pcall, tostring

---------------------------------------------------------------------------
-- Events: ordered handlers (function, optional self); removal during a dispatch is safe.
local Event = {}
Event.__index = Event

function Event.New(name)
    return setmetatable({ name = name, handlers = {}, count = 0, dispatching = 0, dirty = false }, Event)
end

function Event:Add(fn, self_)
    if type(fn) ~= "function" then
        error("Event:Add expects a function", 2)
    end
    local n = self.count + 1
    self.count = n
    self.handlers[n] = { fn, self_, true }
end

function Event:Remove(fn, self_)
    local hs = self.handlers
    for i = 1, self.count do
        local h = hs[i]
        if h[3] and h[1] == fn and h[2] == self_ then
            h[3] = false
            self.dirty = true
            break
        end
    end
    if self.dispatching == 0 then
        self:Compact()
    end
end

function Event:Compact()
    if not self.dirty then
        return
    end
    local hs, j = self.handlers, 0
    for i = 1, self.count do
        local h = hs[i]
        if h[3] then
            j = j + 1
            hs[j] = h
        end
    end
    for i = j + 1, self.count do
        hs[i] = nil
    end
    self.count = j
    self.dirty = false
end

function Event:Count()
    local n = 0
    for i = 1, self.count do
        if self.handlers[i][3] then
            n = n + 1
        end
    end
    return n
end

function Event:Clear()
    for i = 1, self.count do
        self.handlers[i][3] = false
    end
    self.dirty = true
    if self.dispatching == 0 then
        self:Compact()
    end
end

-- Each handler runs guarded: one that fails is logged and the others still run.
function Event:__call(...)
    local hs, n = self.handlers, self.count
    self.dispatching = self.dispatching + 1
    for i = 1, n do
        local h = hs[i]
        if h[3] then
            local ok, err
            if h[2] ~= nil then
                ok, err = pcall(h[1], h[2], ...)
            else
                ok, err = pcall(h[1], ...)
            end
            if not ok then
                logError("[Event] " .. tostring(self.name) .. " handler failed: " .. tostring(err))
            end
        end
    end
    self.dispatching = self.dispatching - 1
    if self.dispatching == 0 then
        self:Compact()
    end
end

_G.Event = Event
UpdateBeat = Event.New("UpdateBeat")
LateUpdateBeat = Event.New("LateUpdateBeat")
FixedUpdateBeat = Event.New("FixedUpdateBeat")

-- Frame values the scripts read; set by the host before each beat.
Time = { deltaTime = 0, unscaledDeltaTime = 0, fixedDeltaTime = 0, time = 0, unscaledTime = 0, frameCount = 0 }

function Update(deltaTime, unscaledDeltaTime)
    local t = Time
    t.deltaTime = deltaTime
    t.unscaledDeltaTime = unscaledDeltaTime
    t.time = t.time + deltaTime
    t.unscaledTime = t.unscaledTime + unscaledDeltaTime
    t.frameCount = t.frameCount + 1
    UpdateBeat()
end

function LateUpdate()
    LateUpdateBeat()
end

function FixedUpdate(fixedDeltaTime)
    Time.fixedDeltaTime = fixedDeltaTime
    FixedUpdateBeat()
end

---------------------------------------------------------------------------
-- Resumable functions hosted by the frame beat: coroutine.start(f, ...) runs f at once up to its first
-- wait; coroutine.wait(seconds) and coroutine.step(frames) pause it; coroutine.stop(co) ends it.
do
    local create, resume, running, status, yield = coroutine.create, coroutine.resume, coroutine.running, coroutine.status, coroutine.yield
    local sleeping = {}   -- co -> { seconds left or nil, frames left or nil }
    local order = {}      -- cos in start order

    local function step(co, ...)
        local ok, err = resume(co, ...)
        if not ok then
            sleeping[co] = nil
            return err
        end
        if status(co) == "dead" then
            sleeping[co] = nil
        end
    end

    function coroutine.start(f, ...)
        local co = create(f)
        order[#order + 1] = co
        local err = step(co, ...)
        if err ~= nil then
            error(err, 0)
        end
        return co
    end

    function coroutine.wait(seconds)
        local co = running()
        if co == nil then error("coroutine.wait outside a coroutine", 2) end
        sleeping[co] = { seconds or 0, nil }
        yield()
    end

    function coroutine.step(frames)
        local co = running()
        if co == nil then error("coroutine.step outside a coroutine", 2) end
        sleeping[co] = { nil, frames or 1 }
        yield()
    end

    function coroutine.stop(co)
        sleeping[co] = nil -- the next tick drops it
    end

    local function tick()
        local dt = Time.deltaTime
        local list, j, n = order, 0, #order
        for i = 1, n do
            local co = list[i]
            local s = sleeping[co]
            if s ~= nil then
                j = j + 1
                list[j] = co
                local due = false
                if s[1] ~= nil then
                    s[1] = s[1] - dt
                    due = s[1] <= 0
                else
                    s[2] = s[2] - 1
                    due = s[2] <= 0
                end
                if due then
                    sleeping[co] = nil
                    -- A failing function ends alone: the tick goes on with the others.
                    local err = step(co)
                    if err ~= nil then
                        logError("[coroutine] a resumed function failed: " .. tostring(err))
                    end
                end
            end
        end
        -- functions started during this tick were appended after n
        local m = #list
        for i = n + 1, m do
            j = j + 1
            list[j] = list[i]
        end
        for i = j + 1, m do list[i] = nil end
    end

    UpdateBeat:Add(tick)
end

---------------------------------------------------------------------------
-- Value types: plain tables with a metatable of operations.
local Vexa = rawget(_G, "Vexa")
if Vexa == nil then
    Vexa = {}
    rawset(_G, "Vexa", Vexa)
end

local function valueclass(name, keys)
    local c = rawget(Vexa, name)
    if type(c) ~= "table" or rawget(c, "__gc") ~= nil then
        -- absent, or the class table of a bound host type: value types keep their own table
        c = {}
    end
    rawset(Vexa, name, c)
    c.__index = c
    c.__typename = name
    c.__tostring = function(v)
        local parts = {}
        for i = 1, #keys do
            parts[i] = string.format("%.5g", v[keys[i]] or 0)
        end
        return "(" .. table.concat(parts, ", ") .. ")"
    end
    c.__eq = function(a, b)
        for i = 1, #keys do
            local k = keys[i]
            if a[k] ~= b[k] then
                return false
            end
        end
        return true
    end
    return c
end

local V2 = valueclass("Vector2", { "x", "y" })
function V2.New(x, y) return setmetatable({ x = x or 0, y = y or 0 }, V2) end
V2.__add = function(a, b) return V2.New(a.x + b.x, a.y + b.y) end
V2.__sub = function(a, b) return V2.New(a.x - b.x, a.y - b.y) end
V2.__mul = function(a, b)
    if type(a) == "number" then return V2.New(a * b.x, a * b.y) end
    if type(b) == "number" then return V2.New(a.x * b, a.y * b) end
    return V2.New(a.x * b.x, a.y * b.y)
end
function V2:Magnitude() return sqrt(self.x * self.x + self.y * self.y) end

local V3 = valueclass("Vector3", { "x", "y", "z" })
function V3.New(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, V3) end
V3.__add = function(a, b) return V3.New(a.x + b.x, a.y + b.y, a.z + b.z) end
V3.__sub = function(a, b) return V3.New(a.x - b.x, a.y - b.y, a.z - b.z) end
V3.__unm = function(a) return V3.New(-a.x, -a.y, -a.z) end
V3.__mul = function(a, b)
    if type(a) == "number" then return V3.New(a * b.x, a * b.y, a * b.z) end
    if type(b) == "number" then return V3.New(a.x * b, a.y * b, a.z * b) end
    return V3.New(a.x * b.x, a.y * b.y, a.z * b.z)
end
V3.__div = function(a, b) return V3.New(a.x / b, a.y / b, a.z / b) end
function V3:Magnitude() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z) end
function V3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function V3.Cross(a, b) return V3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function V3:Normalized()
    local m = self:Magnitude()
    if m < 1e-5 then return V3.New(0, 0, 0) end
    return V3.New(self.x / m, self.y / m, self.z / m)
end

local V4 = valueclass("Vector4", { "x", "y", "z", "w" })
function V4.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, V4) end

local Q = valueclass("Quaternion", { "x", "y", "z", "w" })
function Q.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Q) end
function Q.Identity() return Q.New(0, 0, 0, 1) end
Q.__mul = function(a, b)
    return Q.New(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end

local C = valueclass("Color", { "r", "g", "b", "a" })
function C.New(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, C) end
