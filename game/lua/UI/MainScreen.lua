-- The main panel: the player's gold along the top; the account, its password box, login and "set
-- password", then the heroes (level, experience, what they wear) on the left; the chapters with their
-- dungeons (locked, open, stars won) and the start button on the right; along the bottom the hero
-- screen, the shop, the rewarded ad, the settings and the menu. It is built anew each time the main
-- scene is entered; what it shows comes from the session, the profile the game server sent and the
-- tables. A typed password goes with one request and is cleared from the box at once.
local driver = require("Battle.Driver").Get
local Panel = require("Game.Panel")
local Notice = require("Game.Notice")
local Session = require("Game.Session")
local Profile = require("Game.Profile")
local Settings = require("Game.Settings")
local AdReward = require("UI.AdReward")

local MainScreen = {
  -- Called with (true) after each login and (false) when the login is lost.
  onLogin = nil,
  -- Called with the chosen dungeon (an entry of the list given to Open) when the player starts a battle.
  onStart = nil,
  -- Called when the player opens the hero screen, the shop, the settings or the menu.
  onHeroes = nil,
  onShop = nil,
  onSettings = nil,
  onMenu = nil,
}

local GameObject = Zanvoria.Engine.GameObject
local Color = Zanvoria.Engine.Color
local V2 = ZanClient.Scripting.ScriptValues.Vector2

-- The panel's first battle line, and the one that replaces it once the player is logged in.
local LOG_IN_FIRST = "登录后选择副本 Log in, then pick a dungeon"
local PICK_AND_START = "选择副本，开始战斗 Pick a dungeon and start"

local REPLY_COLOR = Color.New(0.5, 0.88, 0.63, 1)
local REFUSAL_COLOR = Color.New(0.95, 0.48, 0.42, 1)

local ROW_HEIGHT = 48
local HERO_ROW_HEIGHT = 114
local ROW_COLOR = Color.New(0.14, 0.2, 0.31, 1)
local CHOSEN_COLOR = Color.New(0.24, 0.44, 0.71, 1)
local LOCKED_COLOR = Color.New(0.12, 0.13, 0.16, 1)
local CHAPTER_COLOR = Color.New(0.09, 0.12, 0.2, 1)

local ui = nil        -- widgets of the open panel
local rows = {}       -- list rows: { dungeon, image, stars }
local heroRows = {}   -- hero rows by role
local chosen = nil    -- the chosen dungeon
local busy = false    -- a start is under way
local listed = {}     -- the dungeons the list shows

-- Without a profile (an older server, or none yet) every dungeon counts as open: the server decides.
local function isOpen(dungeon)
  return Profile.current == nil or Profile.IsOpen(dungeon.id)
end

local function starText(stars)
  return string.rep("★", stars) .. string.rep("☆", 3 - stars)
end

local function refreshStart()
  if ui == nil or ui.btn_start == nil then return end
  ui.btn_start.interactable = Session.loggedIn and chosen ~= nil and isOpen(chosen) and not busy
end

local function paintRows()
  for _, row in ipairs(rows) do
    local open = isOpen(row.dungeon)
    row.image.color = not open and LOCKED_COLOR or (row.dungeon == chosen and CHOSEN_COLOR or ROW_COLOR)
    row.label.color = open and Color.New(0.9, 0.91, 0.94, 1) or Color.New(0.45, 0.47, 0.52, 1)
    row.stars.text = open and starText(Profile.Stars(row.dungeon.id)) or Settings.Text("未解锁", "Locked")
  end
end

local function choose(dungeon)
  chosen = dungeon
  paintRows()
  refreshStart()
  if not isOpen(dungeon) then
    MainScreen.SetBattleStatus(Settings.Text("未解锁：先赢得上一个副本", "Locked: win the dungeon before it first"))
  elseif Session.loggedIn then
    MainScreen.SetBattleStatus(string.format("%s  %s %d  %s %d", Settings.Pick(dungeon.name), Settings.Text("金币", "gold"), dungeon.gold or 0,
      Settings.Text("经验", "exp"), dungeon.exp or 0))
  end
end

-- The furthest open dungeon is the one a player most likely wants next.
local function furthestOpen()
  local pick = rows[1] ~= nil and rows[1].dungeon or nil
  if Profile.current == nil then return pick end
  for _, row in ipairs(rows) do
    if isOpen(row.dungeon) then pick = row.dungeon end
  end
  return pick
end

-- Chapter by chapter: a header row, then the chapter's dungeons in play order.
local function fillList(dungeons)
  rows = {}
  local template = ui.obj_dungeonRow
  local line, chapter = 0, nil
  local function place(name)
    local row = GameObject.Instantiate(template)
    row.name = name
    row.transform:SetParent(ui.tran_dungeons, false)
    row.transform.anchoredPosition = V2(0, -line * ROW_HEIGHT)
    row:SetActive(true)
    line = line + 1
    return row
  end
  for _, dungeon in ipairs(dungeons) do
    if dungeon.chapter ~= chapter then
      chapter = dungeon.chapter
      local header = place("Chapter" .. tostring(chapter))
      header:GetComponent(typeof(Zanvoria.Engine.UI.Image)).color = CHAPTER_COLOR
      header:GetComponent(typeof(Zanvoria.Engine.UI.Button)).interactable = false
      Panel.TextOf(header, "Label").text = Settings.Text("第" .. tostring(chapter) .. "章", "Chapter " .. tostring(chapter))
      Panel.TextOf(header, "Stars").text = ""
    end
    local row = place("Dungeon" .. dungeon.id)
    row.transform:Find("Label"):GetComponent(typeof(Zanvoria.Engine.UI.Text)).text = dungeon.name
    local entry = { dungeon = dungeon, image = row:GetComponent(typeof(Zanvoria.Engine.UI.Image)),
      label = Panel.TextOf(row, "Label"), stars = Panel.TextOf(row, "Stars") }
    table.insert(rows, entry)
    row:GetComponent(typeof(Zanvoria.Engine.UI.Button)).onClick:AddListener(function() choose(dungeon) end)
  end
  if #dungeons == 0 then
    MainScreen.SetBattleStatus("没有可用的副本 No dungeon can be played")
    Log.Error("No dungeon to list: there is nothing to start")
    return
  end
  choose(MainScreen.preferred ~= nil and MainScreen.Find(dungeons, MainScreen.preferred) or furthestOpen())
  MainScreen.preferred = nil
end

function MainScreen.Find(dungeons, id)
  for _, dungeon in ipairs(dungeons) do
    if dungeon.id == id then return dungeon end
  end
  return nil
end

-- One hero's row: name, level and experience towards the next, what it wears, its battle figures.
local function showHero(row, hero)
  local d = driver()
  local need = d ~= nil and require("Battle.Units").Number(d.LevelExp(hero.level)) or 0
  Panel.TextOf(row, "Name").text = d ~= nil and Settings.Pick(d.RoleName(hero.role)) or tostring(hero.role)
  local level = "Lv " .. hero.level
  Panel.TextOf(row, "Level").text = need > 0 and string.format("%s  %d/%d", level, hero.exp, need) or (level .. "  MAX")
  local fill = row.transform:Find("ExpBack/ExpFill")
  fill.anchorMax = V2(need > 0 and math.min(1, hero.exp / need) or 1, 1)
  Panel.TextOf(row, "Equipment").text = string.format("%s %s   %s %s", Settings.Text("武器", "Weapon"), Profile.ItemName(hero.weapon),
    Settings.Text("护甲", "Armour"), Profile.ItemName(hero.armour))
  local figures = d ~= nil and d.HeroFigures(hero.role, hero.level, hero.weapon, hero.armour) or ""
  local hp, _, attack, defence, speed = figures:match("(%d+) (%d+) (%d+) (%d+) (%d+)")
  Panel.TextOf(row, "Figures").text = hp ~= nil
    and string.format("HP %s   %s %s   %s %s   %s %s", hp, Settings.Text("攻", "ATK"), attack, Settings.Text("防", "DEF"), defence,
      Settings.Text("速", "SPD"), speed)
    or ""
end

-- Gold, heroes and the dungeons' locks and stars from the profile the server sent last.
local function showProfile()
  if ui == nil then return end
  local p = Profile.current
  ui.txt_gold.text = p ~= nil and (Settings.Text("金币", "Gold") .. " " .. tostring(p.gold)) or ""
  for _, row in pairs(heroRows) do row:SetActive(false) end
  if p ~= nil then
    for i, hero in ipairs(p.heroes) do
      local row = heroRows[hero.role]
      if row == nil then
        row = GameObject.Instantiate(ui.obj_heroRow)
        row.name = "Hero" .. hero.role
        row.transform:SetParent(ui.tran_heroes, false)
        heroRows[hero.role] = row
      end
      row.transform.anchoredPosition = V2(0, -(i - 1) * HERO_ROW_HEIGHT)
      row:SetActive(i <= 2)
      showHero(row, hero)
    end
  end
  -- A profile that came after the list was built may lock the chosen dungeon: the furthest open one is chosen then.
  if chosen ~= nil and not isOpen(chosen) then
    choose(furthestOpen())
  else
    paintRows()
    refreshStart()
  end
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
  if Session.statusLine ~= nil then ui.txt_status.text = Session.statusLine end
  ui.btn_start.onClick:AddListener(function()
    if chosen ~= nil and MainScreen.onStart ~= nil then MainScreen.onStart(chosen) end
  end)
  AdReward.Attach(ui.btn_ad, ui.txt_reward)
  local function open(name)
    return function() if MainScreen[name] ~= nil then MainScreen[name]() end end
  end
  ui.btn_heroes.onClick:AddListener(open("onHeroes"))
  ui.btn_shop.onClick:AddListener(open("onShop"))
  ui.btn_settings.onClick:AddListener(open("onSettings"))
  ui.btn_menu.onClick:AddListener(open("onMenu"))
  if Session.reply ~= nil then ui.txt_reply.text = Session.reply end
  if Session.loggedIn then ui.txt_battle.text = PICK_AND_START end
  listed = dungeons
  fillList(dungeons)
  showProfile()
end

-- The lines this panel writes itself, written again in the language now chosen (the template's own lines are
-- Panel.TranslateAll's): the dungeon list, built anew with the same dungeon chosen, and the profile.
function MainScreen.Relabel()
  if ui == nil then return end
  for i = ui.tran_dungeons.childCount - 1, 0, -1 do
    local child = ui.tran_dungeons:GetChild(i)
    if child.gameObject ~= ui.obj_dungeonRow then GameObject.Destroy(child.gameObject) end
  end
  MainScreen.preferred = chosen ~= nil and chosen.id or nil
  fillList(listed)
  showProfile()
end

-- Opens the panel in the main scene with `dungeons` ({ id, name } each) in its list; then `onOpen`
-- runs (also when the panel is missing, so the session still goes on).
function MainScreen.Open(dungeons, onOpen)
  ui, rows, heroRows, chosen, busy = nil, {}, {}, nil, false
  Profile.On("MainScreen", showProfile)
  Session.onStatus = MainScreen.SetStatus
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

function MainScreen.IsOpen()
  return ui ~= nil
end

-- The main level is going: its widgets go with it.
function MainScreen.Close()
  ui, rows, heroRows = nil, {}, {}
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
