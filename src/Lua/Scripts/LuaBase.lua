-- The binding's base script: the frame events the per-frame driver raises, and the script
-- routine helpers that wait as engine routines on the component the host registered.

local create, running, resume, yield, status = coroutine.create, coroutine.running, coroutine.resume, coroutine.yield, coroutine.status
local traceback, error, pairs = debug.traceback, error, pairs

local Event = {}
Event.__index = Event

-- Handlers added or removed while the event fires take effect from the next fire.
function Event.new(name)
  return setmetatable({ name = name, handlers = {}, order = {} }, Event)
end

function Event:Add(func, owner)
  local key = owner == nil and func or owner
  if self.handlers[key] == nil then self.order[#self.order + 1] = key end
  self.handlers[key] = { func = func, owner = owner }
end

function Event:Remove(func, owner)
  local key = owner == nil and func or owner
  if self.handlers[key] ~= nil then
    self.handlers[key] = nil
    for i, k in ipairs(self.order) do
      if k == key then table.remove(self.order, i) break end
    end
  end
end

function Event:Fire(...)
  local order = { unpack(self.order) }
  for _, key in ipairs(order) do
    local h = self.handlers[key]
    if h ~= nil then
      if h.owner ~= nil then h.func(h.owner, ...) else h.func(...) end
    end
  end
end

FrameEvents = {
  Event = Event,
  Update = Event.new("Update"),
  LateUpdate = Event.new("LateUpdate"),
  FixedUpdate = Event.new("FixedUpdate"),
}

function FrameEvents.OnUpdate(deltaTime, unscaledDeltaTime)
  FrameEvents.Update:Fire(deltaTime, unscaledDeltaTime)
end

function FrameEvents.OnLateUpdate()
  FrameEvents.LateUpdate:Fire()
end

function FrameEvents.OnFixedUpdate(fixedDeltaTime)
  FrameEvents.FixedUpdate:Fire(fixedDeltaTime)
end

local function proceed(co, ...)
  local ok, err = resume(co, ...)
  if not ok then error(traceback(co, err), 0) end
end

local function waitWith(method, ...)
  local co = running()
  if co == nil then error("a script routine may only wait inside StartCoroutine", 2) end
  local host = LuaRoutines
  if host == nil then error("script routines are not registered with a component", 2) end
  host[method](host, function() proceed(co) end, ...)
  return yield()
end

-- Starts f(...) as a script routine; it runs at once up to its first wait.
function StartCoroutine(f, ...)
  local co = create(f)
  proceed(co, ...)
  return co
end

function WaitForSeconds(seconds) return waitWith("WaitSeconds", seconds) end
function WaitForFixedUpdate() return waitWith("WaitFixedStep") end
function WaitForEndOfFrame() return waitWith("WaitEndOfFrame") end
function WaitForNextFrame() return waitWith("WaitFrame") end

function IsCoroutineDone(co) return status(co) == "dead" end
