-- The main panel: the account, its password box, login and "set password" on the left with the
-- player's gold and heroes from the server's profile, the dungeon list and the start button on the
-- right, a status line under each. It is built anew each time the main scene is entered; what it
-- shows comes from the session and the dungeon tables. A typed password goes with one request and is
-- cleared from the box at once.
local Panel = require("Game.Panel")
local Notice = require("Game.Notice")
local Session = require("Game.Session")
local AdReward = require("UI.AdReward")

local MainScreen = {
  -- Called with (true) after each login and (false) when the login is lost.
  onLogin = nil,
  -- Called with the chosen dungeon (an entry of the list given to Open) when the player starts a battle.
  onStart = nil,
}

local GameObject = Zanvoria.Engine.GameObject
local Color = Zanvoria.Engine.Color
local V2 = ZanClient.Scripting.ScriptValues.Vector2

-- The panel's first battle line, and the one that replaces it once the player is logged in.
local LOG_IN_FIRST = "登录后选择副本 Log in, then pick a dungeon"
local PICK_AND_START = "选择副本，开始战斗 Pick a dungeon and start"

local REPLY_COLOR = Color.New(0.5, 0.88, 0.63, 1)
local REFUSAL_COLOR = Color.New(0.95, 0.48, 0.42, 1)

local ROW_HEIGHT = 64
local ROW_COLOR = Color.New(0.14, 0.2, 0.31, 1)
local CHOSEN_COLOR = Color.New(0.24, 0.44, 0.71, 1)

local ui = nil        -- widgets of the open panel
local rows = {}       -- list rows: { dungeon, image }
local chosen = nil    -- the chosen dungeon
local busy = false    -- a start is under way

local function refreshStart()
  if ui == nil or ui.btn_start == nil then return end
  ui.btn_start.interactable = Session.loggedIn and chosen ~= nil and not busy
end

local function choose(dungeon)
  chosen = dungeon
  for _, row in ipairs(rows) do
    row.image.color = row.dungeon == dungeon and CHOSEN_COLOR or ROW_COLOR
  end
  refreshStart()
end

local function fillList(dungeons)
  rows = {}
  local template = ui.obj_dungeonRow
  for i, dungeon in ipairs(dungeons) do
    local row = GameObject.Instantiate(template)
    row.name = "Dungeon" .. dungeon.id
    row.transform:SetParent(ui.tran_dungeons, false)
    row.transform.anchoredPosition = V2(0, -(i - 1) * ROW_HEIGHT)
    row:SetActive(true)
    row.transform:Find("Label"):GetComponent(typeof(Zanvoria.Engine.UI.Text)).text = dungeon.name
    local entry = { dungeon = dungeon, image = row:GetComponent(typeof(Zanvoria.Engine.UI.Image)) }
    table.insert(rows, entry)
    row:GetComponent(typeof(Zanvoria.Engine.UI.Button)).onClick:AddListener(function() choose(dungeon) end)
  end
  if #dungeons == 0 then
    MainScreen.SetBattleStatus("没有可用的副本 No dungeon can be played")
    Log.Error("No dungeon to list: there is nothing to start")
  else
    choose(dungeons[1])
  end
end

-- The hero's name from the battle tables, or its role id.
local function heroName(role)
  local d = ZanBattle ~= nil and ZanBattle.BattleDriver or nil
  local name = d ~= nil and d.RoleName(role) or ""
  if name == nil or name == "" then return "#" .. tostring(role) end
  return name
end

-- The profile's lines: gold and experience, then each hero's level and experience.
function MainScreen.ProfileText(profile)
  if profile == nil then return "" end
  local lines = { "金币 Gold " .. tostring(profile.gold) .. "   经验 Exp " .. tostring(profile.exp) }
  for _, hero in ipairs(profile.heroes or {}) do
    table.insert(lines, heroName(hero.role) .. "  Lv " .. tostring(hero.level) .. " · " .. tostring(hero.exp) .. " exp")
  end
  return table.concat(lines, "\n")
end

function MainScreen.ShowProfile(profile)
  if ui ~= nil and ui.txt_profile ~= nil then ui.txt_profile.text = MainScreen.ProfileText(profile) end
end

-- The typed password, taken out of its box.
local function takePassword()
  if ui == nil or ui.input_password == nil then return nil end
  local typed = ui.input_password.text
  ui.input_password.text = ""
  return typed
end

local function logIn(account)
  Session.Login(account, takePassword())
end

local function attach(widgets, dungeons)
  ui = widgets
  ui.input_account.text = Session.account
  ui.btn_login.onClick:AddListener(function() logIn(ui.input_account.text) end)
  ui.input_account.onSubmit:AddListener(function(text) logIn(text) end)
  if ui.input_password ~= nil then
    ui.input_password.onSubmit:AddListener(function() logIn(ui.input_account.text) end)
  end
  if ui.btn_password ~= nil then
    ui.btn_password.onClick:AddListener(function() Session.SetPassword(takePassword()) end)
  end
  MainScreen.ShowProfile(Session.profile)
  if Session.statusLine ~= nil then ui.txt_status.text = Session.statusLine end
  ui.btn_start.onClick:AddListener(function()
    if chosen ~= nil and MainScreen.onStart ~= nil then MainScreen.onStart(chosen) end
  end)
  AdReward.Attach(ui.btn_ad, ui.txt_reward)
  if Session.reply ~= nil then ui.txt_reply.text = Session.reply end
  if Session.loggedIn then ui.txt_battle.text = PICK_AND_START end
  fillList(dungeons)
end

-- Opens the panel in the main scene with `dungeons` ({ id, name } each) in its list; then `onOpen`
-- runs (also when the panel is missing, so the session still goes on).
function MainScreen.Open(dungeons, onOpen)
  ui, rows, chosen, busy = nil, {}, nil, false
  Session.onStatus = MainScreen.SetStatus
  Session.onProfile = MainScreen.ShowProfile
  Session.onLogin = function(on, refusal)
    if ui ~= nil and Session.reply ~= nil then
      ui.txt_reply.text = Session.reply
      ui.txt_reply.color = refusal ~= nil and REFUSAL_COLOR or REPLY_COLOR
    end
    if ui ~= nil and on and ui.txt_battle.text == LOG_IN_FIRST then ui.txt_battle.text = PICK_AND_START end
    refreshStart()
    if MainScreen.onLogin ~= nil then MainScreen.onLogin(on, refusal) end
  end
  Panel.Load("UI/Main", "MainPanel", function(panel, widgets)
    if panel ~= nil then
      attach(widgets, dungeons)
    elseif AppConst.DebugMode then
      Log.Warning("Developer mode serves no bundle assets: the main panel shows in players' mode")
    else
      Notice.Show("主界面无法打开 The main panel cannot be shown: " .. widgets, "重试 Try again", function()
        MainScreen.Open(dungeons, function() end)
      end)
    end
    onOpen()
  end)
end

function MainScreen.SetStatus(text)
  if ui ~= nil then ui.txt_status.text = text end
end

function MainScreen.SetBattleStatus(text)
  Log.Info(text)
  if ui ~= nil then ui.txt_battle.text = text end
end

-- While busy the start button stays off, so one click sends one request.
function MainScreen.SetBusy(on)
  busy = on
  refreshStart()
end

return MainScreen
