-- The game's sound: the looping background music on the main panel and in battle, following the music
-- switch, and the click of a button built from code, following the sound-effect switch (the sound
-- manager reads both). The panels' own buttons play the click themselves.
local Sound = {}

local MUSIC = { main = "Audios/Music_Main", battle = "Audios/Music_Battle" }
local CLICK = "Audios/20001"

local function manager()
  return ManagementCenter.GetManager("SoundManager")
end

-- Starts (or keeps) the music of `place` ("main" or "battle") when music is on, and stops it when off.
function Sound.Music(place)
  local sound = manager()
  if sound == nil then return end
  sound:PlayBacksound(MUSIC[place] or MUSIC.main, sound:CanPlayBackSound())
end

function Sound.Click()
  local sound = manager()
  if sound ~= nil then sound:Play(CLICK) end
end

return Sound
