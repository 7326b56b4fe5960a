-- The player's settings, kept in the preferences: music and sound effects (the sound manager's own
-- switches), the language of the panels that speak both, and auto-battle with the battle speed, which
-- are remembered together so the next battle starts as the last one was left.
local Settings = {}

local Preferences = Zanvoria.Engine.Preferences

local MUSIC = "Zanvoria_BackSound"
local EFFECTS = "Zanvoria_SoundEffect"
local LANGUAGE = "Zanvoria_Language"
local AUTO = "Zanvoria_BattleAuto"
local SPEED = "Zanvoria_BattleSpeed"

-- The languages a two-language line can be shown in.
Settings.LANGUAGES = { "both", "zh", "en" }

function Settings.Music() return Preferences.GetInt(MUSIC, 1) == 1 end
function Settings.Effects() return Preferences.GetInt(EFFECTS, 1) == 1 end
function Settings.SetMusic(on) Preferences.SetInt(MUSIC, on and 1 or 0) end
function Settings.SetEffects(on) Preferences.SetInt(EFFECTS, on and 1 or 0) end

function Settings.Language()
  local value = Preferences.GetString(LANGUAGE, "both")
  for _, known in ipairs(Settings.LANGUAGES) do
    if known == value then return value end
  end
  return "both"
end

function Settings.SetLanguage(value) Preferences.SetString(LANGUAGE, value) end

function Settings.Auto() return Preferences.GetInt(AUTO, 0) == 1 end

function Settings.Speed()
  return Preferences.GetInt(SPEED, 1) == 2 and 2 or 1
end

function Settings.SetBattle(auto, speed)
  Preferences.SetInt(AUTO, auto and 1 or 0)
  Preferences.SetInt(SPEED, speed == 2 and 2 or 1)
end

-- A line in the chosen language: `zh` and `en` are its two halves.
function Settings.Text(zh, en)
  local language = Settings.Language()
  if language == "zh" then return zh end
  if language == "en" then return en end
  return zh .. " " .. en
end

return Settings
