-- The menu Esc opens. In a battle it pauses the battle and offers resume, auto, speed, sound and
-- retreat (the battle counts as lost; nothing is credited); on the main panel it offers the settings
-- and quitting the game. Esc again, or resume, closes it.
local Panel = require("Game.Panel")
local Settings = require("Game.Settings")

local PauseMenu = {}

local GameObject = Zanvoria.Engine.GameObject

local panel, ui, place, actions = nil, nil, nil, nil
local loading = false

local function onOff(on)
  return on and Settings.Text("开", "on") or Settings.Text("关", "off")
end

local function refresh()
  if ui == nil or actions == nil then return end
  if place == "battle" then
    Panel.TextOf(ui.btn_auto, "Label").text = Settings.Text("自动", "Auto") .. ": " .. onOff(actions.isAuto())
    Panel.TextOf(ui.btn_speed, "Label").text = Settings.Text("速度", "Speed") .. ": " .. actions.speed() .. "x"
    Panel.TextOf(ui.btn_sound, "Label").text = Settings.Text("声音", "Sound") .. ": " .. onOff(Settings.Music() or Settings.Effects())
  end
end

function PauseMenu.IsOpen()
  return panel ~= nil or loading
end

function PauseMenu.Close()
  if panel ~= nil then GameObject.Destroy(panel) end
  local was = place
  panel, ui, place, loading = nil, nil, nil, false
  if actions ~= nil and actions.closed ~= nil then actions.closed(was) end
end

-- `where` is "battle" or "main"; `handlers` holds the actions: resume/closed, isAuto, setAuto, speed,
-- setSpeed, setSound, retreat, settings, quit (those of the place).
function PauseMenu.Open(where, handlers)
  if PauseMenu.IsOpen() then return end
  place, actions, loading = where, handlers, true
  Panel.Load("UI/Main", "PausePanel", function(shown, widgets)
    loading = false
    if shown == nil then
      Log.Error("The pause menu cannot be shown: " .. tostring(widgets))
      place = nil
      if actions.closed ~= nil then actions.closed(where) end
      return
    end
    if place ~= where then
      GameObject.Destroy(shown)
      return
    end
    panel, ui = shown, widgets
    local battle = where == "battle"
    for _, name in ipairs({ "btn_auto", "btn_speed", "btn_sound", "btn_retreat" }) do ui[name].gameObject:SetActive(battle) end
    ui.btn_settings.gameObject:SetActive(not battle)
    ui.btn_quit.gameObject:SetActive(not battle)
    if not battle then
      -- The main panel's two entries go right under "Resume", where the battle's would be.
      ui.btn_settings.transform.anchoredPosition = ui.btn_auto.transform.anchoredPosition
      ui.btn_quit.transform.anchoredPosition = ui.btn_speed.transform.anchoredPosition
    end
    ui.txt_status.text = battle and Settings.Text("战斗已暂停", "The battle is paused") or ""
    ui.btn_resume.onClick:AddListener(PauseMenu.Close)
    ui.btn_auto.onClick:AddListener(function() actions.setAuto(not actions.isAuto()); refresh() end)
    ui.btn_speed.onClick:AddListener(function() actions.setSpeed(actions.speed() == 1 and 2 or 1); refresh() end)
    ui.btn_sound.onClick:AddListener(function()
      local on = not (Settings.Music() or Settings.Effects())
      Settings.SetMusic(on)
      Settings.SetEffects(on)
      if actions.setSound ~= nil then actions.setSound(on) end
      refresh()
    end)
    ui.btn_retreat.onClick:AddListener(function()
      PauseMenu.Close()
      actions.retreat()
    end)
    ui.btn_settings.onClick:AddListener(function()
      PauseMenu.Close()
      actions.settings()
    end)
    ui.btn_quit.onClick:AddListener(function() actions.quit() end)
    refresh()
  end)
end

return PauseMenu
