-- One-shot and per-frame callbacks on the client's timer service. After and EveryFrame count frame
-- time, so a faster battle also shortens their waits; AfterReal counts the wall clock in whole
-- seconds, for waits on the outside world (a server's answer, a file), which a headless run, whose
-- engine clocks step a fixed time per frame however fast the frames go, must not cut short.
local Timers = {}

local service = nil

-- A failing callback is reported (logged, and shown in the window): an error must not end the timer service's frame step, which runs
-- every other timer and the managers after it. Gives whether it ran through.
local function run(fn)
  local ok, err = xpcall(fn, debug.traceback)
  if not ok then ZanClient.Manager.ScriptErrorNotice.ReportCaught(tostring(err), "a timer's callback") end
  return ok
end

local function timers()
  service = service or ManagementCenter.GetExtManager("TimerManager")
  return service
end

-- Calls `fn` once after `seconds`; gives the handle for Cancel.
function Timers.After(seconds, fn)
  return timers():AddTimer(seconds, 0, function() run(fn) end)
end

-- Calls `fn` in every frame until cancelled, or until it fails once.
function Timers.EveryFrame(fn)
  local handle = nil
  handle = timers():AddTimer(0, 0, function()
    if not run(fn) then Timers.Cancel(handle) end
  end)
  return handle
end

-- Calls `fn` once when `seconds` of real time have passed; gives the handle for Cancel.
function Timers.AfterReal(seconds, fn)
  local deadline = os.time() + seconds
  local handle = nil
  handle = Timers.EveryFrame(function()
    if os.time() < deadline then return end
    Timers.Cancel(handle)
    fn()
  end)
  return handle
end

function Timers.Cancel(handle)
  if handle ~= nil then timers():RemoveTimer(handle) end
end

return Timers
