-- The client's native battle driver (rules, tables, the battle under way), as the scripts reach it.
local Driver = {}

-- The driver, or nil in a client that runs without one.
function Driver.Get()
  return ZanBattle ~= nil and ZanBattle.BattleDriver or nil
end

return Driver
