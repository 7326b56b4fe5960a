-- One battle from the start button to the way back: the server names the battle, the battle level
-- loads, the driver plays it while the panels show it and pass on the player's choices, the server
-- checks the report, the result shows, and the main level comes back logged in. Every wait has a
-- time-out or a button, so no step can leave the player on a screen without a way on.
local driver = require("Battle.Driver").Get
local Levels = require("Game.Levels")
local Panel = require("Game.Panel")
local Notice = require("Game.Notice")
local Session = require("Game.Session")
local Timers = require("Game.Timers")
local Units = require("Battle.Units")
local Scenery = require("Battle.Scenery")
local MainScreen = require("UI.MainScreen")
local BattleScreen = require("UI.BattleScreen")
local ResultScreen = require("UI.ResultScreen")
local PauseMenu = require("UI.PauseMenu")
local SettingsScreen = require("UI.SettingsScreen")
local ShopScreen = require("UI.ShopScreen")
local HeroScreen = require("UI.HeroScreen")
local Profile = require("Game.Profile")
local Progress = require("Game.Progress")
local Settings = require("Game.Settings")
local Sound = require("Game.Sound")

local Flow = {
  -- idle (on the main panel), starting (asked the server), loading (battle level on its way),
  -- playing, verdict (report sent, waiting for the server's verdict), over (result or failure shown),
  -- leaving (main level on its way)
  state = "idle",
  -- Seconds the game server has to answer a start or a report.
  ReplyTimeout = 10,
  -- Seconds a battle may go without any news from the driver while the player is not choosing.
  StallTimeout = 30,
  -- Seconds of real time the battle level, its panel, backdrop and displays have to come up.
  LoadTimeout = 30,
  -- Seconds of real time an auto-battle has, from start-up to the server's verdict, whatever holds
  -- it up (a game server that cannot be reached, a battle that never ends); then the game quits.
  AutoBattleLimit = 600,
}

local LuaHelper = ZanClient.Utility.LuaHelper

-- The head-up displays over the units come with the battle presentation's own module, which puts
-- its call-ins on Main; without it the battle plays without displays.
local hudLoaded, Hud = pcall(require, "Battle.Hud")
if not hudLoaded then
  Log.Error("The battle HUD scripts could not be loaded: " .. tostring(Hud))
  Hud = nil
end

local dungeon = nil        -- { id, name } of the battle under way
local battleId = 0         -- the game server's id of that battle, which the report names
local unconfirmed = nil    -- a report that got no answer: sent again once the session has logged in again
local units = {}           -- the last snapshot of the units
local actorId = nil        -- the unit whose turn it was at the last snapshot
local stall = nil          -- time-out while the battle runs on its own
local lastResult = nil     -- a line for the main panel about the last battle
local autoStarted = false  -- the --auto-battle dungeon has been started
local waiting = nil        -- id of the hero waiting for the player's choice
local startNext = nil      -- the dungeon to start once the main panel is back (retry, next)
local speedFactor = 1      -- the battle speed the player chose
local escWatch = nil       -- the frame timer that watches for Esc
local watchdog = nil       -- time-out of the state the battle is in, when it is one that waits

-- The dungeons the driver can play, for the main panel's list.
function Flow.Dungeons()
  local list = {}
  local d = driver()
  if d == nil then return list end
  for i = 0, d.DungeonCount() - 1 do
    local id = Units.Number(d.DungeonIdAt(i))
    table.insert(list, { id = id, name = d.DungeonName(id), chapter = Units.Number(d.DungeonChapter(id)),
      gold = d.DungeonRewardGold(id), exp = d.DungeonRewardExp(id) })
  end
  return list
end

-- A headless auto-battle has nobody to press a button: it ends, with the reason already in its log;
-- the driver logs how it ended and quits with that outcome's exit code.
local function quitIfAuto(what)
  if not autoStarted then return end
  driver().EndAutoBattle(what)
end

-- The watchdog: every state that waits on something outside the scripts' control (the server, the
-- level and its panels, the driver, the verdict) has a limit, after which the player is shown what
-- went wrong with a way back. Playing is watched by the driver's news (`watch` below); the others by
-- the wall clock, since loads and answers do not speed up with the battle.
local stuck = {}

local function setState(state)
  Flow.state = state
  Timers.Cancel(watchdog)
  watchdog = nil
  local limit = ({ starting = Flow.ReplyTimeout + 5, loading = Flow.LoadTimeout, verdict = Flow.ReplyTimeout + 5 })[state]
  if limit == nil then return end
  watchdog = Timers.AfterReal(limit, function()
    watchdog = nil
    if Flow.state == state then stuck[state](limit) end
  end)
end

local function refuse(text)
  setState("idle")
  MainScreen.SetBusy(false)
  MainScreen.SetBattleStatus("无法开始战斗 The battle cannot start: " .. tostring(text))
  Log.Error("The battle cannot start: " .. tostring(text))
  quitIfAuto("refused")
end

local function watch()
  Timers.Cancel(stall)
  stall = nil
  if Flow.state ~= "playing" or BattleScreen.IsTurnOpen() then return end
  stall = Timers.After(Flow.StallTimeout, function()
    stall = nil
    Flow.Fail("战斗没有响应 The battle stopped answering (nothing happened for " .. Flow.StallTimeout .. " s)")
  end)
end

-- Shows a failure during the battle with the way back (over the battle panel when it is there).
function Flow.Fail(text)
  Timers.Cancel(stall)
  stall = nil
  if not BattleScreen.Error(text) then
    Notice.Show(text, "返回主界面 Back to main", Flow.Back)
  end
  quitIfAuto("failed")
end

stuck.starting = function(limit)
  refuse("服务器无响应 the game server did not answer within " .. limit .. " s; log in again and retry")
end

stuck.loading = function(limit)
  -- Whatever comes late (the panel, the displays) must not start the battle behind the message.
  setState("over")
  Flow.Fail("战斗无法载入 The battle did not finish loading within " .. limit .. " s")
end

stuck.verdict = function(limit)
  Flow.Unconfirmed("服务器无响应，结果未确认 No verdict from the game server within " .. limit .. " s")
end

function Flow.Start(chosen)
  if Flow.state ~= "idle" then return end
  if driver() == nil then
    MainScreen.SetBattleStatus("战斗模块不可用 The battle driver is not part of this build")
    return
  end
  if not Session.loggedIn then
    MainScreen.SetBattleStatus("请先登录 Log in first")
    return
  end
  dungeon = chosen
  setState("starting")
  MainScreen.SetBusy(true)
  MainScreen.SetBattleStatus("正在开始战斗… Starting " .. chosen.name)
  local sent = Session.Request("BattleStart", "zanvoria.BattleStartRequest", { dungeon = chosen.id }, "BattleStartReply",
    Flow.ReplyTimeout, function()
      refuse("服务器无响应 the game server does not answer; log in again and retry")
    end, function(reason)
      -- Past "starting" the level is on its way, and the loading watchdog has the battle.
      if Flow.state == "starting" then refuse("服务器的答复无法处理 the server's reply could not be handled (" .. reason .. ")") end
    end)
  if not sent then refuse("the request could not be written") end
end

function Flow.OnStartReply(bytes)
  if Flow.state ~= "starting" then
    Log.Warning("A BattleStartReply came while no battle was being started; it is ignored")
    return
  end
  local reply = Session.Decode("zanvoria.BattleStartReply", bytes)
  if reply == nil then
    refuse("the server's reply cannot be read")
    return
  end
  if reply.code ~= 0 then
    refuse(reply.text)
    return
  end
  local d = driver()
  if not d.Start(bytes) then
    refuse(d.LastError())
    return
  end
  battleId = reply.battle or 0
  setState("loading")
  MainScreen.Close()
  ShopScreen.Close()
  HeroScreen.Close()
  SettingsScreen.Close()
  PauseMenu.Close()
  MainScreen.SetBattleStatus("进入战斗… Entering the battle")
  Levels.Go(Levels.Battle, Flow.OnBattleLevel)
end

function Flow.OnBattleLevel()
  units, actorId = {}, nil
  BattleScreen.Open(dungeon.name, function(ok, reason)
    if not ok then
      driver().Leave()
      setState("over")
      Notice.Show("战斗界面无法打开 The battle panel cannot be shown: " .. reason, "返回主界面 Back to main", Flow.Back)
      quitIfAuto("failed")
      return
    end
    BattleScreen.Banner(dungeon.name)
    -- The backdrop is decoration: a battle whose backdrop fails to build is fought over the sky colour.
    local built, err = xpcall(function() Scenery.Build(function() end) end, debug.traceback)
    if not built then ZanClient.Manager.ScriptErrorNotice.ReportCaught(tostring(err), "building the battle backdrop") end
    Flow.PreloadHud(function() Flow.PreloadUnits(function()
      if Flow.state ~= "loading" then return end
      setState("playing")
      -- Auto and speed as the player left them (the headless auto-battle keeps its own auto).
      if not autoStarted then
        driver().SetAuto(Settings.Auto())
        speedFactor = Settings.Speed()
      else
        speedFactor = 1
      end
      driver().SetSpeed(speedFactor)
      BattleScreen.SetSpeed(speedFactor)
      if driver().IsAuto() then BattleScreen.SetAuto(true) end
      Sound.Music("battle")
      watch()
      LuaHelper.InitBeginPlay(dungeon.id)
    end) end)
  end)
end

-- Runs `start(once)`, then `done`, once: when `start` calls back, or after 8 s at the latest; `warning` is logged
-- unless it called back with true.
local function loadWithin(warning, start, done)
  local called = false
  local guard = nil
  local function once(ok)
    if called then return end
    called = true
    Timers.Cancel(guard)
    if not ok then Log.Warning(warning) end
    done()
  end
  guard = Timers.AfterReal(8, function() once(false) end)
  start(once)
end

-- Loads the units' art and sounds while the battle is still loading; then `done` runs, once, loaded or not
-- (a unit whose art is missing says so when it spawns).
function Flow.PreloadUnits(done)
  loadWithin("The battle's units load as they spawn", function(once) driver().PreloadUnits(once) end, done)
end

-- Loads the HUD templates before the units spawn; then `done` runs, once, loaded or not.
function Flow.PreloadHud(done)
  if Hud == nil then
    done()
    return
  end
  loadWithin("The battle goes on without head-up displays", Hud.Preload, done)
end

local function showEnergy(list)
  if Hud == nil then return end
  for _, unit in ipairs(list) do
    Hud.SetEnergy("user_" .. unit.id, unit.mpMax > 0 and unit.mp / unit.mpMax or 0)
  end
end

-- What the driver reports while the battle runs.

function Flow.OnTurn(npcid, canUseSkill)
  if Flow.state ~= "playing" then return end
  local id = Units.Number(npcid)
  Flow.OnUpdate()
  local unit = Units.ById(units)[id]
  if unit == nil then
    Flow.Fail("战斗出错 The battle asks for the choice of unit " .. tostring(id) .. ", which it does not list")
    return
  end
  waiting = id
  BattleScreen.OpenTurn(unit, canUseSkill, units)
  watch()
end

function Flow.OnUpdate()
  if Flow.state ~= "playing" then return end
  local d = driver()
  local now = Units.Read(d)
  for _, line in ipairs(Units.Describe(units, now, actorId, d.LastDamage)) do BattleScreen.Log(line) end
  units = now
  actorId = Units.Number(d.CurrentId())
  BattleScreen.ShowActor(actorId ~= 0 and d.IsAlive(actorId) and actorId or nil)
  BattleScreen.Show(d.TurnOrder(), now)
  showEnergy(now)
  watch()
end

function Flow.OnOver(victory, reportBytes)
  if Flow.state ~= "playing" then return end
  Flow.OnUpdate()
  setState("verdict")
  Timers.Cancel(stall)
  stall = nil
  BattleScreen.CloseTurn()
  BattleScreen.ShowActor(nil)
  lastResult = victory and "上一场：胜利 Last battle: victory" or "上一场：失败 Last battle: defeat"
  ResultScreen.Open(victory, Flow.Back, Flow.Retry, Flow.Next)
  Flow.SendReport({ report = reportBytes, battle = battleId })
end

-- Sends the battle report; one that goes unanswered (a lost connection) is sent again after the
-- session has reconnected and logged in: the server answers a report it has already judged with the
-- verdict it recorded, so nothing is credited twice.
function Flow.SendReport(fields)
  unconfirmed = nil
  local sent = Session.Request("BattleReport", "zanvoria.BattleReportRequest", fields, "BattleReportReply",
    Flow.ReplyTimeout, function()
      if autoStarted then
        Flow.Unconfirmed("服务器无响应，结果未确认 No answer from the game server: the result is not confirmed")
        return
      end
      unconfirmed = fields
      if Flow.state == "verdict" then setState("over") end
      ResultScreen.ShowProblem("服务器无响应，重新连接后再次提交 No answer from the game server: the report goes again once reconnected")
    end, function(reason)
      Flow.Unconfirmed("服务器的结果无法处理，结果未确认 The game server's verdict could not be handled (" .. reason .. ")")
    end)
  if not sent then Flow.Unconfirmed("战报无法发送 The battle report could not be sent") end
end

-- The verdict cannot be had: the result says so (its button leads back), and an auto-battle ends.
function Flow.Unconfirmed(text)
  if Flow.state == "verdict" then setState("over") end
  if not ResultScreen.ShowProblem(text) and Flow.state == "over" then
    -- No result panel to carry the line and its button: the message box does.
    Notice.Show(text, "返回主界面 Back to main", Flow.Back)
  end
  quitIfAuto("unconfirmed")
end

function Flow.OnReportReply(bytes)
  local d = driver()
  if d ~= nil then d.OnReportReply(bytes) end
  if Flow.state == "verdict" then setState("over") end
  local reply = Session.Decode("zanvoria.BattleReportReply", bytes)
  if reply == nil then
    ResultScreen.ShowProblem("服务器的答复无法读取 The game server's verdict cannot be read")
    return
  end
  unconfirmed = nil
  if reply.code ~= 0 then
    lastResult = "上一场：服务器未确认 Last battle: not confirmed by the server"
  end
  if reply.profile ~= nil then Session.SetProfile(reply.profile) end
  ResultScreen.ShowVerdict(reply, reply.code == 0 and reply.victory and Flow.NextAfter(dungeon) or nil)
end

-- The dungeon "Next" leads to after a victory in `current`: the next one in play order that is open.
function Flow.NextAfter(current)
  if current == nil then return nil end
  local list = Flow.Dungeons()
  for i, entry in ipairs(list) do
    if entry.id == current.id then
      local following = list[i + 1]
      if following ~= nil and (Profile.current == nil or Profile.IsOpen(following.id)) then return following end
      return nil
    end
  end
  return nil
end

-- Fight the same dungeon again, by way of the main panel (the battle level is loaded afresh).
function Flow.Retry()
  startNext = dungeon
  Flow.Back()
end

function Flow.Next(following)
  startNext = following
  Flow.Back()
end

-- Gives up the battle under way: the server counts it as lost and credits nothing.
function Flow.Retreat()
  if Flow.state ~= "playing" and Flow.state ~= "loading" then return end
  local id = battleId
  lastResult = Settings.Text("上一场：撤退，没有奖励", "Last battle: retreated, nothing credited")
  Flow.Back()
  Progress.Retreat(id, function(reply)
    if reply == nil then
      Log.Warning("The game server did not confirm the retreat")
    else
      Log.Info("BattleRetreatReply " .. tostring(reply.code) .. " " .. tostring(reply.text))
    end
  end)
end

-- What the battle view manager passes on.

function Flow.OnEnterDungeon(dungeonid)
  local d = driver()
  local id = Units.Number(dungeonid)
  local name = d ~= nil and d.DungeonName(id) or nil
  if name == nil or name == "" then name = dungeon ~= nil and dungeon.name or tostring(id) end
  BattleScreen.Banner(name)
end

function Flow.OnDialog(storyid, pageid, dialogid)
  local config = ManagementCenter.GetExtManager("ConfigManager")
  local line = config:GetDialogDataByKey(storyid, pageid, dialogid)
  if line == nil then
    Log.Warning("No dialogue line " .. storyid .. "/" .. pageid .. "/" .. dialogid .. " in the tables")
    return
  end
  BattleScreen.Dialog(line.txtContent)
end

-- The player's choices.

function Flow.Choose(useSkill, targetId)
  if Flow.state ~= "playing" then return end
  local d = driver()
  local hero = waiting
  waiting = nil
  if not d.Choose(useSkill, targetId) then
    -- Refused (the target fell, the energy ran out): the hero still waits, so ask again.
    Log.Warning("The driver refused the choice of target " .. tostring(targetId) .. "; choose again")
    if hero ~= nil and d.IsPlaying() and not d.IsAuto() then
      Flow.OnTurn(hero, d.CanUseSkill(hero))
      return
    end
  end
  watch()
end

-- The switch counts from the moment the battle level is up, before the first turn too.
function Flow.SetAuto(on)
  local d = driver()
  if d == nil or (Flow.state ~= "loading" and Flow.state ~= "playing") then return end
  if on then waiting = nil end
  d.SetAuto(on)
  if not autoStarted then Settings.SetBattle(on, speedFactor) end
  watch()
end

function Flow.SetSpeed(factor)
  local d = driver()
  speedFactor = factor == 2 and 2 or 1
  if d ~= nil then d.SetSpeed(speedFactor) end
  if not autoStarted and d ~= nil then Settings.SetBattle(d.IsAuto(), speedFactor) end
end

-- Back to the main panel, from the result, an error or a stalled battle.
function Flow.Back()
  if Flow.state == "leaving" then return end
  setState("leaving")
  Timers.Cancel(stall)
  stall = nil
  local d = driver()
  if d ~= nil then
    d.SetPaused(false)
    d.SetSpeed(1)
    d.Leave()
  end
  PauseMenu.Close()
  BattleScreen.Close()
  ResultScreen.Close()
  Notice.Close()
  Levels.Go(Levels.Main, Flow.OpenMain)
end

-- The main level is in place: the main panel, logged in as before, ready for another battle.
function Flow.OpenMain()
  setState("idle")
  Sound.Music("main")
  local start = startNext
  startNext = nil
  if start ~= nil then MainScreen.preferred = start.id end
  MainScreen.Open(Flow.Dungeons(), function()
    if lastResult ~= nil then MainScreen.SetBattleStatus(lastResult) end
    if Session.loggedIn then
      MainScreen.SetStatus("已登录 Logged in as " .. Session.account)
      if start ~= nil then Flow.Start(start) end
    else
      Session.Login()
    end
  end)
end

-- Esc: the pause menu of the battle (which stops the battle's clock) or of the main panel; Esc again,
-- or a screen over the main panel, closes the topmost.
function Flow.OnEscape()
  if PauseMenu.IsOpen() then
    PauseMenu.Close()
    return
  end
  if Flow.state == "playing" then
    local d = driver()
    d.SetPaused(true)
    PauseMenu.Open("battle", {
      closed = function() if Flow.state == "playing" then d.SetPaused(false) end end,
      isAuto = function() return d.IsAuto() end,
      setAuto = function(on)
        if on then BattleScreen.CloseTurn() end
        BattleScreen.SetAuto(on)
        Flow.SetAuto(on)
      end,
      speed = function() return speedFactor end,
      setSpeed = function(factor)
        Flow.SetSpeed(factor)
        BattleScreen.SetSpeed(speedFactor)
      end,
      setSound = function() Sound.Music("battle") end,
      retreat = Flow.Retreat,
    })
    return
  end
  if Flow.state ~= "idle" then return end
  for _, screen in ipairs({ SettingsScreen, ShopScreen, HeroScreen }) do
    if screen.IsOpen() then
      screen.Close()
      return
    end
  end
  PauseMenu.Open("main", {
    settings = SettingsScreen.Open,
    quit = function() Zanvoria.Engine.Application.Quit() end,
  })
end

-- After a reload: the main panel is built anew from the new scripts and content (the main level
-- entered again, as on the way back from a battle). A battle's panels cannot be built again in the
-- middle of it (their buttons hold the old code), so after new scripts a battle under way is left
-- for the main panel; new tables or art alone leave the battle going, and the main panel shows them
-- when it is back.
function Flow.Rebuild(scriptsChanged)
  if Flow.state == "leaving" then return end
  if Flow.state ~= "idle" and not scriptsChanged then
    Log.Info("Content reloaded during a battle: the main panel shows it when the battle is over")
    return
  end
  if Flow.state ~= "idle" then
    Log.Info("Scripts reloaded during a battle: back to the main panel, built by the new scripts")
    Flow.Back()
    return
  end
  setState("leaving")
  Levels.Go(Levels.Main, Flow.OpenMain)
end

-- After each login: the battle of --auto-battle starts by itself, once (a refused login ends it);
-- a report left unanswered by a lost connection goes again.
function Flow.OnLogin(on, refusal)
  if on and unconfirmed ~= nil and Flow.state == "over" then
    Log.Info("Logged in again: the unanswered battle report goes again")
    Flow.SendReport(unconfirmed)
  end
  local d = driver()
  if autoStarted or d == nil then return end
  local id = Units.Number(d.AutoBattleDungeon())
  if id == 0 then return end
  if not on then
    -- A refused login ends an auto-battle that has not started: nobody is there to log in again.
    if refusal ~= nil then d.EndAutoBattleLoginRefused(refusal) end
    return
  end
  autoStarted = true
  d.SetAuto(true)
  Flow.Start({ id = id, name = d.DungeonName(id) })
end

-- An auto-battle has nobody to close the game: past its limit it ends without a verdict.
local autoDeadline = nil

local function limitAutoBattle()
  local d = driver()
  if autoDeadline ~= nil or d == nil or Units.Number(d.AutoBattleDungeon()) == 0 then return end
  autoDeadline = Timers.AfterReal(Flow.AutoBattleLimit, function()
    Log.Error("Auto-battle: no verdict within " .. Flow.AutoBattleLimit .. " s; quitting")
    Zanvoria.Engine.Application.Quit()
  end)
end

function Flow.Init()
  limitAutoBattle()
  Session.On("BattleStartReply", Flow.OnStartReply)
  Session.On("BattleReportReply", Flow.OnReportReply)
  MainScreen.onStart = Flow.Start
  MainScreen.onLogin = Flow.OnLogin
  BattleScreen.onChoose = Flow.Choose
  BattleScreen.onAuto = Flow.SetAuto
  BattleScreen.onSpeed = Flow.SetSpeed
  BattleScreen.onBack = Flow.Back
  BattleScreen.onMenu = Flow.OnEscape
  MainScreen.onHeroes = HeroScreen.Open
  MainScreen.onShop = ShopScreen.Open
  MainScreen.onSettings = SettingsScreen.Open
  MainScreen.onMenu = Flow.OnEscape
  SettingsScreen.onSound = function() Sound.Music(Flow.state == "idle" and "main" or "battle") end
  -- The panels on screen (the settings among them) take the new language where they are.
  SettingsScreen.onLanguage = function()
    if Flow.state == "idle" then MainScreen.Relabel() end
    Panel.TranslateAll()
  end
  Progress.Init()
  Timers.Cancel(escWatch)
  local Input = Zanvoria.Engine.Input.Input
  local Escape = Zanvoria.Engine.Input.KeyCode.Escape
  escWatch = Timers.EveryFrame(function()
    if Input.GetKeyDown(Escape) then Flow.OnEscape() end
  end)
end

return Flow
