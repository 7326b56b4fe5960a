-- One-shot and per-frame callbacks on the client's timer service (frame time, so a faster battle
-- speed also shortens the waits measured here).
local Timers = {}

local service = nil

local function timers()
  service = service or ManagementCenter.GetExtManager("TimerManager")
  return service
end

-- Calls `fn` once after `seconds`; gives the handle for Cancel.
function Timers.After(seconds, fn)
  return timers():AddTimer(seconds, 0, function() fn() end)
end

-- Calls `fn` in every frame until cancelled.
function Timers.EveryFrame(fn)
  return timers():AddTimer(0, 0, function() fn() end)
end

function Timers.Cancel(handle)
  if handle ~= nil then timers():RemoveTimer(handle) end
end

return Timers
