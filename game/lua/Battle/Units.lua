-- Snapshots of the battle's units as the driver reports them, and the lines that tell the player
-- what happened between two snapshots (who hit whom, who used a skill, who fell).
local Units = {}

-- The driver's ids and amounts are 64-bit; the scripts count them as plain numbers, which also makes
-- them usable as table keys.
function Units.Number(value)
  if type(value) == "number" then return value end
  return int64.tonumber(value)
end
local num = Units.Number

-- One table per unit: { id, name, hero, alive, hp, hpMax, mp, mpMax }, heroes first.
function Units.Read(driver)
  local list = {}
  for i = 0, driver.UnitCount() - 1 do
    local id = num(driver.UnitIdAt(i))
    table.insert(list, {
      id = id, name = driver.Name(id), hero = driver.IsHero(id), alive = driver.IsAlive(id),
      hp = num(driver.Hp(id)), hpMax = num(driver.HpMax(id)), mp = num(driver.Mp(id)), mpMax = num(driver.MpMax(id)),
    })
  end
  return list
end

function Units.ById(list)
  local byId = {}
  for _, unit in ipairs(list) do byId[unit.id] = unit end
  return byId
end

-- The lines for the changes from `before` to `after` (lists from Read), with the unit `actorId`
-- (or nil) as the one whose turn it was. A blow says the damage it dealt (the driver's `LastDamage`, when
-- it is given) and the health it cost, which is less when the blow was more than the unit had left.
function Units.Describe(before, after, actorId, lastDamage)
  local lines = {}
  local old = Units.ById(before)
  local actor = Units.ById(after)[actorId]
  local who = actor ~= nil and actor.name or "?"
  -- Energy spent by the one whose turn it was means the blow was its skill.
  local how = ""
  if actor ~= nil and old[actorId] ~= nil and actor.mp < old[actorId].mp then how = " 技能 skill" end
  for _, unit in ipairs(after) do
    local was = old[unit.id]
    if was ~= nil then
      if unit.hp < was.hp then
        local dealt = lastDamage ~= nil and num(lastDamage(unit.id)) or -1
        if dealt >= 0 then
          table.insert(lines, string.format("%s%s → %s  %d 伤害 damage (HP -%d)", who, how, unit.name, dealt, was.hp - unit.hp))
        else
          table.insert(lines, who .. how .. " → " .. unit.name .. "  HP -" .. (was.hp - unit.hp))
        end
      elseif unit.hp > was.hp then
        table.insert(lines, unit.name .. "  +" .. (unit.hp - was.hp))
      end
      if was.alive and not unit.alive then
        table.insert(lines, unit.name .. " 倒下了 is down")
      end
    end
  end
  return lines
end

return Units
