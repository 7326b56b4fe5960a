-- The game's main script. The native client calls into the global table Main: Initialize and
-- OnInitOK at start, OnReceived for every script message from the game server, OnDisconnected when
-- the connection to it ends, the battle driver's and the battle view manager's call-ins during a battle.
--
-- A call-in that fails is reported (logged, shown in the window) and goes no further: an error must
-- not travel back into the driver or the view manager, and a call-in that carries a continuation
-- always calls it, so the battle never waits on a script that broke.

Main = {}

local LuaHelper = ZanClient.Utility.LuaHelper
local Session = require("Game.Session")
local Levels = require("Game.Levels")
local Flow = require("Battle.Flow")
local Scenery = require("Battle.Scenery")
local BattleScreen = require("UI.BattleScreen")

-- Each call-in is a scope of its own in the frame profile (F3, --trace).
local function guarded(name, fn, ...)
  local args = { ... }
  local count = select("#", ...)
  Profiler.BeginSample(name)
  local ok, err = xpcall(function() return fn(unpack(args, 1, count)) end, debug.traceback)
  Profiler.EndSample()
  if not ok then ZanClient.Manager.ScriptErrorNotice.ReportCaught(tostring(err), "Main." .. name) end
  return ok
end

local function continue(action)
  if action ~= nil then LuaHelper.CallAction(action) end
end

-- Start-up hands over here once every manager is up. `callback` completes the native side's
-- start; it runs once our own start is done, and the client then calls Main.OnInitOK.
function Main.Initialize(callback)
  Log.Info("Main.Initialize")
  Session.Init()
  Flow.Init()
  LuaHelper.CallAction(callback)
end

function Main.OnInitOK()
  Log.Info("Main.OnInitOK")
  Levels.Go(Levels.Main, function() guarded("OnInitOK", Flow.OpenMain) end)
end

-- Developer mode loads changed scripts again while the game runs, and builds changed tables and
-- assets again (see the README), then calls this with the names of the modules it loaded and what
-- changed ({ scripts = ..., tables = { "DungeonTable" }, bundles = { "ui/main.zv" } }): the handlers
-- are bound to the new code again and the current panel is built anew from it and the new content.
function Main.OnReload(modules, changes)
  local tables = changes ~= nil and changes.tables or {}
  local bundles = changes ~= nil and changes.bundles or {}
  local parts = {}
  if #modules > 0 then table.insert(parts, table.concat(modules, ", ")) end
  if #tables > 0 then table.insert(parts, "tables " .. table.concat(tables, ", ")) end
  if #bundles > 0 then table.insert(parts, "bundles " .. table.concat(bundles, ", ")) end
  Log.Info("Main.OnReload: " .. table.concat(parts, "; "))
  for _, name in ipairs(modules) do
    -- The session's handlers and connection live in its module: a new copy starts without them.
    if name == "Game.Session" then Session.Init() end
  end
  Flow.Init()
  guarded("OnReload", Flow.Rebuild, #modules > 0)
end

function Main.OnReceived(name, bytes)
  guarded("OnReceived", Session.Receive, name, bytes)
end

-- The connection to the game server ended without the scripts asking.
function Main.OnDisconnected(reason)
  guarded("OnDisconnected", Session.OnDisconnected, reason)
end

-- The battle driver.

function Main.OnBattleTurn(npcid, canUseSkill)
  guarded("OnBattleTurn", Flow.OnTurn, npcid, canUseSkill)
end

function Main.OnBattleUpdate()
  guarded("OnBattleUpdate", Flow.OnUpdate)
end

function Main.OnBattleOver(victory, reportBytes)
  guarded("OnBattleOver", Flow.OnOver, victory, reportBytes)
end

-- The battle view manager.

function Main.EnterScene(mapid, done)
  local called = false
  local function once()
    if called then return end
    called = true
    continue(done)
  end
  if not guarded("EnterScene", Scenery.Build, once) then once() end
end

function Main.EnterDungeon(chapterid, dungeonid, done)
  guarded("EnterDungeon", Flow.OnEnterDungeon, dungeonid)
  continue(done)
end

function Main.LeaveDungeon(done)
  guarded("LeaveDungeon", BattleScreen.CloseTurn)
  continue(done)
end

function Main.MoveCamera(position, seconds)
  guarded("MoveCamera", Scenery.MoveCamera, position, seconds)
end

function Main.AddMsgItem(storyid, pageid, dialogid)
  guarded("AddMsgItem", Flow.OnDialog, storyid, pageid, dialogid)
end
