-- The player's requests that change the profile (buy, equip, an ad's credit, retreat from a battle)
-- and the server's answers. The server decides and sends the profile back; a screen hears the answer
-- through the callback it gave, with the reply decoded, or with nil when no answer came in time.
local Session = require("Game.Session")

local Progress = { ReplyTimeout = 10 }

local waiting = {}   -- reply name -> callback of the request waiting for it

local function answer(replyName, messageType)
  return function(bytes)
    local done = waiting[replyName]
    waiting[replyName] = nil
    local reply = Session.Decode(messageType, bytes)
    if reply ~= nil and reply.profile ~= nil then Session.SetProfile(reply.profile) end
    if done ~= nil then done(reply) end
  end
end

local function ask(name, messageType, fields, replyName, done)
  waiting[replyName] = done
  local sent = Session.Request(name, messageType, fields, replyName, Progress.ReplyTimeout, function()
    waiting[replyName] = nil
    done(nil)
  end)
  if not sent then
    waiting[replyName] = nil
    done(nil)
  end
end

function Progress.Init()
  Session.On("BuyItemReply", answer("BuyItemReply", "zanvoria.BuyItemReply"))
  Session.On("EquipReply", answer("EquipReply", "zanvoria.EquipReply"))
  Session.On("AdRewardReply", answer("AdRewardReply", "zanvoria.AdRewardReply"))
  Session.On("BattleRetreatReply", answer("BattleRetreatReply", "zanvoria.BattleRetreatReply"))
  Session.On("ProfileReply", answer("ProfileReply", "zanvoria.ProfileReply"))
end

function Progress.Buy(item, done)
  ask("BuyItem", "zanvoria.BuyItemRequest", { item = item }, "BuyItemReply", done)
end

-- Item 0 with a slot ("weapon" or "armour") takes that slot's item off.
function Progress.Equip(role, item, slot, done)
  ask("Equip", "zanvoria.EquipRequest", { role = role, item = item, slot = slot }, "EquipReply", done)
end

function Progress.AdReward(placement, done)
  ask("AdReward", "zanvoria.AdRewardRequest", { placement = placement or "reward" }, "AdRewardReply", done)
end

function Progress.Retreat(battle, done)
  ask("BattleRetreat", "zanvoria.BattleRetreatRequest", { battle = battle }, "BattleRetreatReply", done)
end

return Progress
