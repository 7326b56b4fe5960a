-- The settings: music and sound effects (the sound manager's switches), the language of the panels
-- that speak both, and auto-battle with the battle speed, remembered together for the next battle.
-- Each button switches its setting at once; nothing waits for a save.
local Panel = require("Game.Panel")
local Settings = require("Game.Settings")

local SettingsScreen = { onSound = nil, onLanguage = nil }

local GameObject = Zanvoria.Engine.GameObject

local panel, ui = nil, nil

local LANGUAGE_NAMES = { both = "中文 + English", zh = "中文", en = "English" }

local function onOff(on)
  return on and Settings.Text("开", "On") or Settings.Text("关", "Off")
end

local function refresh()
  if ui == nil then return end
  Panel.TextOf(ui.btn_music, "Label").text = onOff(Settings.Music())
  Panel.TextOf(ui.btn_effects, "Label").text = onOff(Settings.Effects())
  Panel.TextOf(ui.btn_language, "Label").text = LANGUAGE_NAMES[Settings.Language()]
  Panel.TextOf(ui.btn_auto, "Label").text = onOff(Settings.Auto())
  Panel.TextOf(ui.btn_speed, "Label").text = Settings.Speed() .. "x"
end

local function nextLanguage()
  local list = Settings.LANGUAGES
  for i, value in ipairs(list) do
    if value == Settings.Language() then return list[i % #list + 1] end
  end
  return list[1]
end

function SettingsScreen.IsOpen()
  return panel ~= nil
end

function SettingsScreen.Close()
  if panel ~= nil then GameObject.Destroy(panel) end
  panel, ui = nil, nil
end

function SettingsScreen.Open()
  if panel ~= nil then return end
  Panel.Load("UI/Main", "SettingsPanel", function(shown, widgets)
    if shown == nil then
      Log.Error("The settings cannot be shown: " .. tostring(widgets))
      return
    end
    if panel ~= nil then GameObject.Destroy(panel) end
    panel, ui = shown, widgets
    ui.btn_music.onClick:AddListener(function()
      Settings.SetMusic(not Settings.Music())
      if SettingsScreen.onSound ~= nil then SettingsScreen.onSound() end
      refresh()
    end)
    ui.btn_effects.onClick:AddListener(function() Settings.SetEffects(not Settings.Effects()); refresh() end)
    ui.btn_language.onClick:AddListener(function()
      Settings.SetLanguage(nextLanguage())
      refresh()
      if SettingsScreen.onLanguage ~= nil then SettingsScreen.onLanguage() end
    end)
    ui.btn_auto.onClick:AddListener(function() Settings.SetBattle(not Settings.Auto(), Settings.Speed()); refresh() end)
    ui.btn_speed.onClick:AddListener(function() Settings.SetBattle(Settings.Auto(), Settings.Speed() == 1 and 2 or 1); refresh() end)
    ui.btn_close.onClick:AddListener(SettingsScreen.Close)
    refresh()
  end)
end

return SettingsScreen
