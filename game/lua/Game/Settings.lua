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

-- The game's own abbreviations, written the same in both languages ("HP 350   攻 57" is a Chinese line).
local SHARED_WORDS = { HP = true, MP = true, Lv = true }

-- What kind of word `word` is: "zh" with a Chinese character or full-width sign in it, "en" with a Latin letter
-- and nothing else but ASCII, else "sign" (numbers, a number with its unit such as "2x", arrows, dots, the shared
-- abbreviations), which goes with either language.
local function kind(word)
  if SHARED_WORDS[word] or word:find("^%d") then return "sign" end
  -- Chinese characters and the full-width signs start with the UTF-8 lead bytes E3-E9 and EF.
  if word:find("[\227-\233\239]") then return "zh" end
  if word:find("%a") and not word:find("[\128-\255]") then return "en" end
  return "sign"
end

-- The part of a two-language line ("开始战斗 Start battle", "ZANVORIA · 赞沃利亚") for the chosen language: its
-- Chinese words or its English ones, with the signs before them. A line in one language, or one that switches
-- language more than once ("密码 Password（换设备时 / new device）"), is shown as it is.
function Settings.Pick(line)
  local language = Settings.Language()
  if language == "both" or line == nil or line == "" then return line end
  local lead, runs = {}, {}
  for word in line:gmatch("%S+") do
    local k = kind(word)
    local last = runs[#runs]
    if k == "sign" then
      if last == nil then table.insert(lead, word) else table.insert(last.words, word) end
    elseif last ~= nil and last.kind == k then
      table.insert(last.words, word)
    else
      table.insert(runs, { kind = k, words = { word } })
    end
  end
  if #runs ~= 2 then return line end
  for _, run in ipairs(runs) do
    if run.kind == language then
      -- Signs between the two halves (the dot of "ZANVORIA · 赞沃利亚") belong to neither.
      local words = run.words
      while #words > 1 and kind(words[#words]) == "sign" and run ~= runs[#runs] do table.remove(words) end
      local shown = table.concat(words, " ")
      return #lead > 0 and (table.concat(lead, " ") .. " " .. shown) or shown
    end
  end
  return line
end

return Settings
