-- Script work in every frame for the debugger's tests: a function called 200 times a frame (hot enough for
-- LuaJIT to compile the loop that calls it), and a coroutine resumed once a frame.
local Timers = require("Game.Timers")

local Fixture = {}
local calls = 0

local function step(i)
  calls = calls + 1 -- the counted line
  return i * 2
end

local ticker = coroutine.create(function()
  while true do
    coroutine.yield() -- the coroutine waits here
  end
end)

function Fixture.Start()
  local frames = 0
  Timers.EveryFrame(function()
    local sum = 0
    for i = 1, 200 do
      sum = sum + step(i)
    end
    coroutine.resume(ticker)
    frames = frames + 1
    if frames == 100 then Log.Info("fixture: warm after " .. calls .. " calls") end
  end)
end

return Fixture
