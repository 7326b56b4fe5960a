-- The result over the battle: victory or defeat as the battle ended, then the game server's verdict
-- (its replay's result and the rewards, or its refusal), and the button back to the main panel,
-- which is there from the start so a server that never answers strands nobody.
local Panel = require("Game.Panel")
local Notice = require("Game.Notice")

local ResultScreen = {}

local ui = nil
local shown = nil   -- what the server said before the panel was up, shown once it is

local function title(victory)
  return victory and "胜利 Victory" or "失败 Defeat"
end

-- Shows the result; onBack runs when the player goes back (also from the notice that replaces the
-- panel when its template is missing).
function ResultScreen.Open(victory, onBack)
  ui, shown = nil, nil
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
    ui.txt_check.text = "正在向服务器确认… Checking the result with the game server"
    ui.btn_back.onClick:AddListener(onBack)
    if shown ~= nil then shown() end
  end)
end

-- The server's verdict: a reply of "BattleReportReply" as decoded.
function ResultScreen.ShowVerdict(reply)
  Log.Info("BattleReportReply " .. reply.code .. " " .. tostring(reply.text))
  shown = function() ResultScreen.ShowVerdict(reply) end
  if ui == nil then return end
  if reply.code == 0 then
    ui.txt_result.text = title(reply.victory)
    ui.txt_check.text = "服务器已确认 Confirmed by the game server"
    if reply.victory then
      ui.txt_rewards.text = string.format("奖励 Rewards:  金币 Gold %d   经验 EXP %d", reply.gold or 0, reply.exp or 0)
    else
      ui.txt_rewards.text = "没有奖励 No rewards"
    end
  else
    ui.txt_check.text = "服务器拒绝了结果 The game server refused the result"
    ui.txt_rewards.text = "没有奖励 No rewards"
  end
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
