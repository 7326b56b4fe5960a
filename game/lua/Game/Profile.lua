-- What the game server keeps of the player, as it last sent it (with the login, a battle's verdict, a
-- purchase, a change of equipment or an ad's credit). The scripts never change it themselves: every
-- change is the server's, and each reply that carries a profile replaces this one whole.
local driver = require("Battle.Driver").Get

local Profile = { current = nil }

local listeners = {}

local function num(value)
  if value == nil then return 0 end
  if type(value) == "number" then return value end
  return int64.tonumber(value)
end

-- The decoded PlayerProfile message made into plain numbers and lookups.
local function normalise(message)
  local p = {
    account = message.account or "", gold = num(message.gold), exp = num(message.exp),
    heroes = {}, unlocked = {}, open = {}, dungeons = {}, items = {},
    adsToday = num(message.ads_today), adsDay = num(message.ads_day),
  }
  for _, hero in ipairs(message.heroes or {}) do
    table.insert(p.heroes, {
      role = num(hero.role), level = math.max(1, num(hero.level)), exp = num(hero.exp),
      weapon = num(hero.weapon), armour = num(hero.armour),
    })
  end
  for _, id in ipairs(message.unlocked or {}) do
    table.insert(p.unlocked, num(id))
    p.open[num(id)] = true
  end
  for _, d in ipairs(message.dungeons or {}) do
    p.dungeons[num(d.dungeon)] = { stars = num(d.stars), victories = num(d.victories) }
  end
  for _, id in ipairs(message.items or {}) do table.insert(p.items, num(id)) end
  return p
end

-- An item's name from the item table, "—" for an empty slot, "#id" for an item the table lacks.
function Profile.ItemName(id)
  if id == 0 then return "—" end
  local d = driver()
  local name = d ~= nil and d.ItemName(id) or ""
  return name ~= "" and name or ("#" .. tostring(id))
end

-- Takes a decoded PlayerProfile (nil keeps the one there is) and tells every listener.
function Profile.Set(message)
  if message == nil then return end
  Profile.current = normalise(message)
  for _, fn in pairs(listeners) do fn(Profile.current) end
end

function Profile.Clear()
  Profile.current = nil
end

-- fn(profile) after every change; one listener per key, so a screen opened again replaces its own.
function Profile.On(key, fn)
  listeners[key] = fn
end

function Profile.IsOpen(dungeon)
  return Profile.current ~= nil and Profile.current.open[dungeon] == true
end

function Profile.Stars(dungeon)
  local d = Profile.current ~= nil and Profile.current.dungeons[dungeon] or nil
  return d ~= nil and d.stars or 0
end

function Profile.Hero(role)
  if Profile.current == nil then return nil end
  for _, hero in ipairs(Profile.current.heroes) do
    if hero.role == role then return hero end
  end
  return nil
end

-- How many of `item` the player owns, and how many of those no hero wears.
function Profile.Owned(item)
  local owned, worn = 0, 0
  if Profile.current == nil then return 0, 0 end
  for _, id in ipairs(Profile.current.items) do
    if id == item then owned = owned + 1 end
  end
  for _, hero in ipairs(Profile.current.heroes) do
    if hero.weapon == item then worn = worn + 1 end
    if hero.armour == item then worn = worn + 1 end
  end
  return owned, owned - worn
end

return Profile
