-- The main panel's rewarded video through the first ad network: load, show once cached, grant on
-- verification. The network calls the global table SdkManager. Every attempt ends in a final line:
-- rewarded, closed early, failed, or no answer from the network within a while.
local Timers = require("Game.Timers")
local Progress = require("Game.Progress")

local AdReward = { rewards = 0, busy = false }

local PANGOLIN = 1
-- Seconds the network may stay silent (before its first report, or between load and show) before the attempt counts as failed.
local ANSWER_SECONDS = 15
local line = nil   -- the text widget for the ad's progress
local guard = nil  -- the time-out of the running attempt

local function show(text)
  if line ~= nil then line.text = text end
end

-- Ties the button and the text widget of a freshly opened main panel to the ad.
function AdReward.Attach(button, text)
  line = text
  if AdReward.rewards > 0 then show("累计奖励 Rewards so far: " .. AdReward.rewards) end
  button.onClick:AddListener(AdReward.Watch)
end

local function stopWaiting()
  Timers.Cancel(guard)
  guard = nil
end

-- Ends the attempt with its final line.
local function finish(text)
  stopWaiting()
  AdReward.busy = false
  AdReward.verified = false
  show(text)
end

-- (Re)starts the wait for the network's next report.
local function waitForAnswer()
  stopWaiting()
  guard = Timers.AfterReal(ANSWER_SECONDS, function()
    guard = nil
    Log.Warning("The ad network did not answer within " .. ANSWER_SECONDS .. " s")
    finish("广告无响应，请重试 The ad did not answer; try again")
  end)
end

function AdReward.Watch()
  if AdReward.busy then
    Log.Info("An ad is already under way")
    return
  end
  AdReward.busy = true
  AdReward.verified = false
  show("正在加载广告… Loading an ad")
  waitForAnswer()
  ManagementCenter.GetExtManager("SdkManager"):LoadVedioRewardAd(PANGOLIN, "945000001", "reward")
end

function SdkManager.OnRewardVideoCached()
  if not ManagementCenter.GetExtManager("SdkManager"):ShowVedioRewardAd(PANGOLIN) then
    finish("广告播放失败 The ad could not be played")
  end
end

function SdkManager.OnRewardVideoAdLoad()
  waitForAnswer()
end

-- Once showing, the ad runs as long as the player watches: the attempt ends with its close.
function SdkManager.OnRewardVideoAdShow()
  stopWaiting()
  show("正在播放广告 Playing the ad")
end

function SdkManager.OnRewardVideoAdComplete() end

function SdkManager.OnRewardVideoAdError()
  finish("广告播放失败 The ad could not be played")
end

function SdkManager.OnRewardVideoAdLoadError()
  finish("广告加载失败 The ad could not be loaded")
end

function SdkManager.OnRewardVideoAdVerify(verified, amount, name)
  if verified then
    AdReward.verified = true
    AdReward.rewards = AdReward.rewards + amount
    show("广告已看完 Ad watched to its end")
  end
end

-- A watched ad earns gold only through the game server, which credits it up to a daily cap.
function SdkManager.OnRewardVideoAdClose()
  if not AdReward.verified then
    finish("广告已关闭，未获得奖励 Closed before the end: no reward")
    return
  end
  stopWaiting()
  show("正在领取奖励… Claiming the reward from the game server")
  Progress.AdReward("reward", function(reply)
    if reply == nil then
      finish("服务器无响应，奖励未领取 No answer from the game server: the reward was not credited")
    elseif reply.code == 0 then
      finish(string.format("获得金币 +%d gold (%s)", tonumber(tostring(reply.gold or 0)) or 0, tostring(reply.text or "")))
    else
      finish("奖励未发放 No reward: " .. tostring(reply.text or ""))
    end
  end)
end

return AdReward
