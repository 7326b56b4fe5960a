-- The game's main script: the native client calls into the global table Main.

Main = {}

local LuaHelper = ZanClient.Utility.LuaHelper

-- Start-up hands over here once every manager is up. `callback` completes the native side's
-- start; it runs once our own start is done, and the client then calls Main.OnInitOK.
function Main.Initialize(callback)
  Log.Info("Main.Initialize")
  LuaHelper.CallAction(callback)
end

function Main.OnInitOK()
  Log.Info("Main.OnInitOK")
end
