-- The result over the battle: victory or defeat as the battle ended, then the game server's verdict
-- (its replay's result and what it credited: gold, experience, heroes that rose a level, stars, the
-- dungeon it opened; or its refusal), and the ways on: back to the main panel (there from the start,
-- so a server that never answers strands nobody), "Retry" after a defeat, "Next" after a victory
-- that leads on to an open dungeon.
local driver = require("Battle.Driver").Get
local Panel = require("Game.Panel")
local Notice = require("Game.Notice")
local Settings = require("Game.Settings")

local ResultScreen = {}

local ui = nil
local shown = nil   -- what the server said before the panel was up, shown once it is
local ways = {}     -- { onBack, onRetry, onNext }

local function title(victory)
  return victory and "胜利 Victory" or "失败 Defeat"
end

local function show(button, on)
  if button ~= nil then button.gameObject:SetActive(on) end
end

-- Shows the result; onBack runs when the player goes back (also from the notice that replaces the
-- panel when its template is missing), onRetry when it fights the same dungeon again, onNext(dungeon)
-- when it goes on to the next one.
function ResultScreen.Open(victory, onBack, onRetry, onNext)
  ui, shown = nil, nil
  ways = { back = onBack, retry = onRetry, next = onNext }
  Panel.Load("UI/Battle", "ResultPanel", function(panel, widgets)
    if panel == nil then
      Notice.Show(title(victory) .. " — 结果界面无法打开 the result panel cannot be shown: " .. widgets,
        "返回主界面 Back to main", onBack)
      return
    end
    ui = widgets
    ui.txt_result.text = title(victory)
    ui.txt_detail.text = ""
    ui.txt_rewards.text = ""
    ui.txt_gains.text = ""
    ui.txt_unlocked.text = ""
    ui.txt_check.text = "正在向服务器确认… Checking the result with the game server"
    ui.btn_back.onClick:AddListener(onBack)
    ui.btn_retry.onClick:AddListener(function() if ways.retry ~= nil then ways.retry() end end)
    ui.btn_next.onClick:AddListener(function() if ways.next ~= nil and ways.nextDungeon ~= nil then ways.next(ways.nextDungeon) end end)
    show(ui.btn_retry, not victory)
    show(ui.btn_next, false)
    if shown ~= nil then shown() end
  end)
end

local function levelUps(reply)
  local d = driver()
  local names = {}
  for _, hero in ipairs(reply.level_ups or {}) do
    local role = tonumber(tostring(hero.role))
    local name = d ~= nil and d.RoleName(role) or tostring(role)
    table.insert(names, name .. " Lv " .. tostring(hero.level))
  end
  return names
end

-- The server's verdict: a reply of "BattleReportReply" as decoded; `nextDungeon` ({ id, name }) is
-- where "Next" leads after a victory, or nil.
function ResultScreen.ShowVerdict(reply, nextDungeon)
  Log.Info("BattleReportReply " .. reply.code .. " " .. tostring(reply.text))
  shown = function() ResultScreen.ShowVerdict(reply, nextDungeon) end
  if ui == nil then return end
  ways.nextDungeon = nil
  if reply.code == 0 then
    ui.txt_result.text = title(reply.victory)
    ui.txt_check.text = reply.repeated and "服务器已确认（此前已记录）Confirmed earlier by the game server"
      or "服务器已确认 Confirmed by the game server"
    if reply.victory then
      ui.txt_rewards.text = string.format("%s +%d   %s +%d", Settings.Text("金币", "Gold"), reply.gold or 0,
        Settings.Text("经验", "EXP"), reply.exp or 0)
      local stars = tonumber(tostring(reply.stars or 0)) or 0
      local gains = string.rep("★", stars) .. string.rep("☆", math.max(0, 3 - stars))
      local ups = levelUps(reply)
      if #ups > 0 then gains = gains .. "   " .. Settings.Text("升级", "Level up") .. ": " .. table.concat(ups, ", ") end
      ui.txt_gains.text = gains
      local unlocked = tonumber(tostring(reply.unlocked or 0)) or 0
      if unlocked ~= 0 then
        local d = driver()
        ui.txt_unlocked.text = Settings.Text("新副本解锁", "New dungeon open") .. ": " .. (d ~= nil and d.DungeonName(unlocked) or tostring(unlocked))
      end
      ways.nextDungeon = nextDungeon
    else
      ui.txt_rewards.text = "没有奖励 No rewards"
    end
    show(ui.btn_retry, not reply.victory)
  else
    ui.txt_check.text = "服务器拒绝了结果 The game server refused the result"
    ui.txt_rewards.text = "没有奖励 No rewards"
    show(ui.btn_retry, true)
  end
  show(ui.btn_next, ways.nextDungeon ~= nil)
  ui.txt_detail.text = tostring(reply.text or "")
end

-- The verdict could not be had (no answer, a reply that cannot be read, a report not sent). Gives
-- whether the panel is up to say so (else the text waits for it).
function ResultScreen.ShowProblem(text)
  Log.Error(text)
  shown = function() ResultScreen.ShowProblem(text) end
  if ui == nil then return false end
  ui.txt_check.text = text
  ui.txt_rewards.text = "没有奖励 No rewards"
  return true
end

function ResultScreen.Close()
  ui, shown = nil, nil
end

return ResultScreen
