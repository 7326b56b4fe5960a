-- The heroes: each one's level, figures and what it wears, with a button per slot that puts on the
-- next item of that slot the player owns and no other hero wears (and after the last, nothing). The
-- game server checks ownership and sends the profile back; the figures follow it.
local driver = require("Battle.Driver").Get
local Panel = require("Game.Panel")
local Profile = require("Game.Profile")
local Progress = require("Game.Progress")
local Settings = require("Game.Settings")
local Units = require("Battle.Units")

local HeroScreen = {}

local GameObject = Zanvoria.Engine.GameObject
local Button = Zanvoria.Engine.UI.Button

local panel, ui = nil, nil
local busy = false

-- The items of `slot` the player owns, in shop order.
local function ownedOfSlot(slot)
  local d = driver()
  local list = {}
  for i = 0, d.ItemCount() - 1 do
    local id = d.ItemIdAt(i)
    if d.ItemSlot(id) == slot and Profile.Owned(id) > 0 then table.insert(list, id) end
  end
  return list
end

-- What the slot button puts on next: the next owned item after the worn one that is free, or 0 (off).
local function nextItem(hero, slot)
  local worn = slot == "weapon" and hero.weapon or hero.armour
  local list = ownedOfSlot(slot)
  local start = 0
  for i, id in ipairs(list) do
    if id == worn then start = i end
  end
  for i = start + 1, #list do
    local _, free = Profile.Owned(list[i])
    if free > 0 then return list[i] end
  end
  return 0
end

local function showCard(card, hero)
  local d = driver()
  if hero == nil then
    card:SetActive(false)
    return
  end
  card:SetActive(true)
  local need = Units.Number(d.LevelExp(hero.level))
  Panel.TextOf(card, "Name").text = d.RoleName(hero.role)
  Panel.TextOf(card, "Level").text = need > 0 and string.format("Lv %d   %s %d/%d", hero.level, Settings.Text("经验", "EXP"), hero.exp, need)
    or string.format("Lv %d  MAX", hero.level)
  local hp, _, attack, defence, speed = d.HeroFigures(hero.role, hero.level, hero.weapon, hero.armour):match("(%d+) (%d+) (%d+) (%d+) (%d+)")
  Panel.TextOf(card, "Figures").text = hp ~= nil and string.format("HP %s  %s %s  %s %s  %s %s", hp, Settings.Text("攻", "ATK"), attack,
    Settings.Text("防", "DEF"), defence, Settings.Text("速", "SPD"), speed) or ""
  Panel.TextOf(card, "Weapon").text = Settings.Text("武器", "Weapon") .. ": " .. Profile.ItemName(hero.weapon)
  Panel.TextOf(card, "Armour").text = Settings.Text("护甲", "Armour") .. ": " .. Profile.ItemName(hero.armour)
end

local function refresh()
  if ui == nil then return end
  local p = Profile.current
  local heroes = p ~= nil and p.heroes or {}
  showCard(ui.obj_hero1, heroes[1])
  showCard(ui.obj_hero2, heroes[2])
  local bag = {}
  if p ~= nil then
    local d = driver()
    for i = 0, d.ItemCount() - 1 do
      local id = d.ItemIdAt(i)
      local owned, free = Profile.Owned(id)
      if owned > 0 then table.insert(bag, string.format("%s ×%d (%s %d)", d.ItemName(id), owned, Settings.Text("空闲", "free"), free)) end
    end
  end
  ui.txt_bag.text = Settings.Text("背包", "Bag") .. ": " .. (#bag > 0 and table.concat(bag, ", ") or Settings.Text("空，去商店看看", "empty; visit the shop"))
end

local function change(index, slot)
  if busy then return end
  local p = Profile.current
  local hero = p ~= nil and p.heroes[index] or nil
  if hero == nil then return end
  local item = nextItem(hero, slot)
  local worn = slot == "weapon" and hero.weapon or hero.armour
  if item == 0 and worn == 0 then
    ui.txt_status.text = Settings.Text("没有可装备的物品", "Nothing of that kind to wear; the shop sells some")
    return
  end
  busy = true
  Progress.Equip(hero.role, item, slot, function(reply)
    busy = false
    if ui == nil then return end
    ui.txt_status.text = reply ~= nil and tostring(reply.text or "") or Settings.Text("服务器无响应", "The game server does not answer")
    refresh()
  end)
end

function HeroScreen.IsOpen()
  return panel ~= nil
end

function HeroScreen.Close()
  if panel ~= nil then GameObject.Destroy(panel) end
  panel, ui = nil, nil
end

function HeroScreen.Open()
  if panel ~= nil or driver() == nil then return end
  Panel.Load("UI/Main", "HeroPanel", function(shown, widgets)
    if shown == nil then
      Log.Error("The hero screen cannot be shown: " .. tostring(widgets))
      return
    end
    panel, ui, busy = shown, widgets, false
    for index, card in ipairs({ ui.obj_hero1, ui.obj_hero2 }) do
      card.transform:Find("WeaponButton"):GetComponent(typeof(Button)).onClick:AddListener(function() change(index, "weapon") end)
      card.transform:Find("ArmourButton"):GetComponent(typeof(Button)).onClick:AddListener(function() change(index, "armour") end)
    end
    ui.txt_status.text = Profile.current == nil and Settings.Text("登录后才能装备", "Log in to equip") or ""
    ui.btn_close.onClick:AddListener(HeroScreen.Close)
    Profile.On("HeroScreen", refresh)
    refresh()
  end)
end

return HeroScreen
