-- The battle panel over the battle scene: the dungeon's name and the turn order along the top, the
-- auto-battle switch and the speed button, the heroes' health and energy, a log of what happened,
-- the dialogue line and banner, a marker under the unit whose turn it is, and on a hero's turn the
-- action bar (its buttons explain themselves in a tooltip) and a clickable marker over every living
-- enemy, which shows the damage range of the chosen action while the pointer is on it. It holds no
-- battle state: the driver is asked each time.
local driver = require("Battle.Driver").Get
local Panel = require("Game.Panel")
local Timers = require("Game.Timers")
local Units = require("Battle.Units")
local Settings = require("Game.Settings")

local BattleScreen = {
  -- Called with (useSkill, targetId) when the player has picked an action and a target.
  onChoose = nil,
  -- Called with (on) and (factor) when the player flips auto-battle or the speed.
  onAuto = nil,
  onSpeed = nil,
  -- Called when the player asks to go back after an error.
  onBack = nil,
}

local GameObject = Zanvoria.Engine.GameObject
local Camera = Zanvoria.Engine.Rendering.Camera
local Color = Zanvoria.Engine.Color
local V3 = ZanClient.Scripting.ScriptValues.Vector3
local V2 = ZanClient.Scripting.ScriptValues.Vector2

local LOG_LINES = 4
local DIALOG_SECONDS = 4
local BANNER_SECONDS = 2
local OTHER = Color.New(0.3, 0.32, 0.38, 1)   -- the action button that is not chosen
local TARGET = Color.New(0.95, 0.82, 0.48, 0.15)   -- an enemy marker, and the one under the pointer
local TARGET_HOVERED = Color.New(0.95, 0.82, 0.48, 0.45)
local TARGET_LABEL = "▲ 目标 Target"
local MARKER_PAD = 4     -- screen pixels between a unit's figure and its target box

local ui = nil
local turn = nil        -- { id, canUseSkill, useSkill } while a hero waits for the player
local markers = {}      -- enemy id -> marker object, while a turn is open
local follow = nil      -- the frame timer that keeps the markers over their units
local lines = {}
local dialogTimer, bannerTimer = nil, nil
local pendingDialog = nil   -- a dialogue line waiting for the hero's turn to end
local speed = 1
local attackColor, skillColor = nil, nil   -- the action buttons' own colours
local hoverId = nil     -- the enemy whose marker the pointer is on, while a turn is open
local tooltipFollow = nil -- the frame timer that shows the tooltip of the action button under the pointer

-- The unit's feet on the screen, or nil when it has no view. A unit view's object is named
-- "user_" and the unit's id.
local function screenPoint(id)
  local unit = GameObject.Find("user_" .. id)
  local camera = Camera.main
  if unit == nil or camera == nil then return nil end
  return camera:WorldToScreenPoint(unit.transform.position)
end

-- "伤害 Damage 34–41": what the chosen action would deal to enemy `id`, by the rules' damage formula.
local function damageText(id)
  local d = driver()
  if d == nil or turn == nil then return "" end
  local low = Units.Number(d.DamageMin(turn.id, turn.useSkill, id))
  local high = Units.Number(d.DamageMax(turn.id, turn.useSkill, id))
  return string.format("%s %d–%d", Settings.Text("伤害", "Damage"), low, high)
end

local showAction
local showDialog

-- The marker under the pointer stands out and shows the damage range; the prompt repeats it.
local function showHover()
  local now = nil
  for id, marker in pairs(markers) do
    if marker:GetComponent(typeof(Zanvoria.Engine.UI.Button)).isPointerInside then now = id end
  end
  if now == hoverId then return end
  hoverId = now
  for id, marker in pairs(markers) do
    marker:GetComponent(typeof(Zanvoria.Engine.UI.Image)).color = id == now and TARGET_HOVERED or TARGET
    Panel.TextOf(marker, "Label").text =
      id == now and ("▲ " .. damageText(id)) or Settings.Pick(TARGET_LABEL)
  end
  showAction()
end

-- The unit's drawn figure on the screen (pixels, y up), or nil while it is not drawn.
local function figure(id)
  local npcs = ManagementCenter.GetManager("NPCManager")
  local view = npcs ~= nil and npcs:GetNpc(id) or nil
  if view == nil or view.FigureOnScreen == nil then return nil end
  local rect = view:FigureOnScreen()
  if rect.width <= 0 or rect.height <= 0 then return nil end
  return rect
end

-- Each marker frames its unit's figure, no wider: a box the width of a head-up display would reach over the
-- neighbour's display.
local function placeMarkers()
  for id, marker in pairs(markers) do
    local rect = figure(id)
    if rect ~= nil then
      local scale = marker.transform.lossyScale.X
      marker.transform.position = V3(rect.x + rect.width / 2, rect.y, 0)
      marker.transform.sizeDelta = V2((rect.width + 2 * MARKER_PAD) / scale, (rect.height + MARKER_PAD) / scale)
    else
      local point = screenPoint(id)
      if point ~= nil then marker.transform.position = V3(point.X, point.Y, 0) end
    end
  end
  showHover()
end

-- The marker under the unit whose turn it is, kept under its feet while it acts.
local actor = nil         -- { id, marker }
local actorFollow = nil

local function placeActor()
  if actor == nil then return end
  local point = screenPoint(actor.id)
  if point ~= nil then actor.marker.transform.position = V3(point.X, point.Y - 6, 0) end
end

-- Marks unit `id` as the one acting (nil or 0: none).
function BattleScreen.ShowActor(id)
  if ui == nil or ui.obj_actor == nil then return end
  if id == nil or id == 0 then
    ui.obj_actor:SetActive(false)
    actor = nil
    return
  end
  actor = { id = id, marker = ui.obj_actor }
  ui.obj_actor:SetActive(true)
  -- The fight has begun: the dungeon's banner gives way to the damage numbers over the units' heads.
  BattleScreen.Banner(nil)
  placeActor()
  if actorFollow == nil then actorFollow = Timers.EveryFrame(placeActor) end
end

local function clearMarkers()
  Timers.Cancel(follow)
  follow = nil
  for _, marker in pairs(markers) do GameObject.Destroy(marker) end
  markers = {}
  hoverId = nil
end

local function pick(id)
  if turn == nil then return end
  local useSkill = turn.useSkill
  BattleScreen.CloseTurn()
  if BattleScreen.onChoose ~= nil then BattleScreen.onChoose(useSkill, id) end
end

local function showMarkers(units)
  clearMarkers()
  for _, unit in ipairs(units) do
    if not unit.hero and unit.alive then
      local marker = GameObject.Instantiate(ui.obj_target)
      marker.name = "Target" .. unit.id
      marker.transform:SetParent(ui.tran_targets, false)
      marker:SetActive(true)
      marker:GetComponent(typeof(Zanvoria.Engine.UI.Button)).onClick:AddListener(function() pick(unit.id) end)
      markers[unit.id] = marker
    end
  end
  placeMarkers()
  follow = Timers.EveryFrame(placeMarkers)
end

showAction = function()
  if turn == nil then return end
  local skill = turn.useSkill
  ui.btn_attack.targetGraphic.color = skill and OTHER or attackColor
  ui.btn_skill.targetGraphic.color = skill and skillColor or OTHER
  local action = skill and ("技能 skill (" .. (turn.skillText or "") .. ")") or "攻击 attack"
  local what = hoverId ~= nil and (damageText(hoverId) .. " → " .. (turn.names[hoverId] or "")) or "点击敌人 click an enemy"
  ui.txt_prompt.text = turn.name .. " — " .. action .. "：" .. what
  -- The markers' ranges follow the action chosen.
  if hoverId ~= nil and markers[hoverId] ~= nil then
    Panel.TextOf(markers[hoverId], "Label").text = "▲ " .. damageText(hoverId)
  end
end

-- The tooltip of the action button under the pointer: what the action does and what it costs.
local function showTooltip()
  if ui == nil then return end
  local text = nil
  if turn ~= nil and ui.btn_skill.isPointerInside then
    text = turn.skillTip
  elseif turn ~= nil and ui.btn_attack.isPointerInside then
    text = turn.attackTip
  end
  ui.obj_tooltip:SetActive(text ~= nil)
  if text ~= nil then ui.txt_tooltip.text = text end
end

function BattleScreen.Open(dungeonName, onReady)
  ui, turn, markers, lines, speed, hoverId, pendingDialog = nil, nil, {}, {}, 1, nil, nil
  Panel.Load("UI/Battle", "BattlePanel", function(panel, widgets)
    if panel == nil then
      onReady(false, widgets)
      return
    end
    ui = widgets
    ui.txt_dungeon.text = dungeonName
    attackColor, skillColor = ui.btn_attack.targetGraphic.color, ui.btn_skill.targetGraphic.color
    ui.btn_attack.onClick:AddListener(function()
      if turn ~= nil then turn.useSkill = false; showAction() end
    end)
    ui.btn_skill.onClick:AddListener(function()
      if turn ~= nil and turn.canUseSkill then turn.useSkill = true; showAction() end
    end)
    ui.toggle_auto.onValueChanged:AddListener(function(on)
      if on then BattleScreen.CloseTurn() end
      if BattleScreen.onAuto ~= nil then BattleScreen.onAuto(on) end
    end)
    ui.btn_speed.onClick:AddListener(function()
      speed = speed == 1 and 2 or 1
      Panel.TextOf(ui.btn_speed, "Label").text = speed .. "x"
      if BattleScreen.onSpeed ~= nil then BattleScreen.onSpeed(speed) end
    end)
    ui.btn_dialog.onClick:AddListener(function() ui.btn_dialog.gameObject:SetActive(false) end)
    ui.btn_errorBack.onClick:AddListener(function()
      if BattleScreen.onBack ~= nil then BattleScreen.onBack() end
    end)
    Timers.Cancel(tooltipFollow)
    tooltipFollow = Timers.EveryFrame(showTooltip)
    onReady(true)
  end)
end

-- Shows the auto-battle switch as on or off without reporting it back.
function BattleScreen.SetAuto(on)
  if ui ~= nil then ui.toggle_auto:SetIsOnWithoutNotify(on) end
end

-- Shows the speed chosen elsewhere (the remembered one, the pause menu's).
function BattleScreen.SetSpeed(factor)
  speed = factor == 2 and 2 or 1
  if ui ~= nil then Panel.TextOf(ui.btn_speed, "Label").text = speed .. "x" end
end

function BattleScreen.IsOpen()
  return ui ~= nil
end

-- A hero's turn: the action bar with attack chosen, skill only with energy, and the enemy markers.
function BattleScreen.OpenTurn(unit, canUseSkill, units)
  if ui == nil then return end
  turn = { id = unit.id, name = unit.name, canUseSkill = canUseSkill, useSkill = false, names = {} }
  for _, other in ipairs(units) do turn.names[other.id] = other.name end
  ui.btn_skill.interactable = canUseSkill
  -- The skill says what it does and costs: its strength against the plain attack's, and its energy.
  local d = driver()
  local power, cost = d ~= nil and d.SkillPower(unit.id) or 0, d ~= nil and d.SkillCost(unit.id) or 0
  turn.skillText = string.format("%d%% 攻击力 attack, %d 能量 MP", power, cost)
  Panel.TextOf(ui.btn_skill, "Label").text = string.format("技能 Skill %d%% · %d MP", power, cost) .. (canUseSkill and "" or " ✗")
  turn.skillTip = string.format("技能 Skill：对一个敌人造成 %d%% 攻击力的伤害，消耗 %d 能量（现有 %d）\n" ..
    "Skill: hits one enemy for %d%% of attack; costs %d energy (MP %d now)", power, cost, unit.mp, power, cost, unit.mp)
  if not canUseSkill then turn.skillTip = turn.skillTip .. "\n能量不足 Not enough energy" end
  local attack = d ~= nil and d.AttackPower(unit.id) or 0
  turn.attackTip = string.format("攻击 Attack：对一个敌人造成 %d%% 攻击力的伤害，不耗能量\n" ..
    "Attack: hits one enemy for %d%% of attack; costs no energy", attack, attack)
  -- The line before the first turn has been read by now; it must not cover the enemies to click.
  ui.btn_dialog.gameObject:SetActive(false)
  ui.obj_actions:SetActive(true)
  showAction()
  showMarkers(units)
end

function BattleScreen.CloseTurn()
  turn = nil
  clearMarkers()
  if ui ~= nil then ui.obj_actions:SetActive(false) end
  if ui ~= nil and pendingDialog ~= nil then
    local text = pendingDialog
    pendingDialog = nil
    showDialog(text)
  end
end

function BattleScreen.IsTurnOpen()
  return turn ~= nil
end


-- The unit whose turn it is and the next few, so the top bar's line never wraps inside a name.
local ORDER_SHOWN = 4

function BattleScreen.ShortOrder(order)
  local names = {}
  for name in string.gmatch(order .. " > ", "(.-) > ") do
    if #names == ORDER_SHOWN then
      table.insert(names, "…")
      break
    end
    table.insert(names, name)
  end
  return table.concat(names, " > ")
end

-- Refreshes the turn order and the heroes' lines from a unit list (Units.Read).
function BattleScreen.Show(order, units)
  if ui == nil then return end
  ui.txt_order.text = "出手顺序 Turn order:  " .. (order ~= "" and BattleScreen.ShortOrder(order) or "—")
  local party = {}
  for _, unit in ipairs(units) do
    if unit.hero then
      -- A fallen hero's energy no longer matters: its line says it is down in the room the energy took.
      if unit.alive then
        table.insert(party, string.format("%s  HP %d/%d  能量 MP %d/%d", unit.name, unit.hp, unit.hpMax, unit.mp, unit.mpMax))
      else
        table.insert(party, string.format("%s  HP 0/%d  倒下 down", unit.name, unit.hpMax))
      end
    end
  end
  ui.txt_party.text = table.concat(party, "\n")
end

-- Adds a line to the battle log; the last few stay on screen. A long line wraps in the box beside the units, so
-- the oldest lines go until the rest fit in it.
function BattleScreen.Log(text)
  Log.Info("Battle: " .. text)
  table.insert(lines, text)
  while #lines > LOG_LINES do table.remove(lines, 1) end
  if ui == nil then return end
  ui.txt_log.text = table.concat(lines, "\n")
  local room = ui.txt_log.transform.rect.height
  while #lines > 1 and ui.txt_log.preferredHeight > room do
    table.remove(lines, 1)
    ui.txt_log.text = table.concat(lines, "\n")
  end
end

showDialog = function(text)
  ui.txt_dialog.text = text
  ui.btn_dialog.gameObject:SetActive(true)
  Timers.Cancel(dialogTimer)
  dialogTimer = Timers.After(DIALOG_SECONDS, function()
    dialogTimer = nil
    if ui ~= nil then ui.btn_dialog.gameObject:SetActive(false) end
  end)
end

-- A dialogue line for a few seconds, or until it is clicked. It takes the action bar's place below the units, so
-- a line that comes during a hero's turn waits for the choice.
function BattleScreen.Dialog(text)
  Log.Info("Dialogue: " .. text)
  if ui == nil then return end
  if turn ~= nil then
    pendingDialog = text
    return
  end
  showDialog(text)
end

-- The dungeon's name over the field for a few seconds (nil: away now).
function BattleScreen.Banner(text)
  if ui == nil then return end
  Timers.Cancel(bannerTimer)
  bannerTimer = nil
  ui.txt_banner.text = text or ""
  if text == nil then return end
  bannerTimer = Timers.After(BANNER_SECONDS, function()
    bannerTimer = nil
    if ui ~= nil then ui.txt_banner.text = "" end
  end)
end

-- An error over the battle with the way back to the main panel.
function BattleScreen.Error(text)
  Log.Error(text)
  BattleScreen.CloseTurn()
  if ui == nil then return false end
  ui.txt_error.text = text
  ui.obj_error:SetActive(true)
  return true
end

-- Forgets the panel before the scene goes (its objects go with the scene).
function BattleScreen.Close()
  pendingDialog = nil
  BattleScreen.CloseTurn()
  Timers.Cancel(actorFollow)
  actorFollow, actor = nil, nil
  Timers.Cancel(dialogTimer)
  Timers.Cancel(bannerTimer)
  Timers.Cancel(tooltipFollow)
  dialogTimer, bannerTimer, tooltipFollow, ui = nil, nil, nil, nil
end

return BattleScreen
