-- Scene changes. Every change passes through the loader scene; we leave it at once for the target
-- and call `onEntered` 0.1 s after the target has loaded.
local Levels = {}

local LuaHelper = ZanClient.Utility.LuaHelper
local LevelType = ZanClient.Data.LevelType

Levels.Main = LevelType.Main
Levels.Battle = LevelType.Battle

local function leave(self, level, nextLevel)
  LuaHelper.CallAction(nextLevel)
end

-- Changes to `level` (Levels.Main or Levels.Battle); onEntered(level) runs in the new scene.
function Levels.Go(level, onEntered)
  local owner = {}
  LuaHelper.LoadLevel(level, owner, leave, function(self, entered, done)
    LuaHelper.CallAction(done)
    onEntered(entered)
  end)
end

return Levels
