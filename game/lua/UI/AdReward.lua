-- The main panel's rewarded video through the first ad network: load, show once cached, grant on
-- verification. The network calls the global table SdkManager. Every attempt ends in a final line:
-- rewarded, closed early, failed, or no answer from the network within a while.
local Timers = require("Game.Timers")
local Progress = require("Game.Progress")

local AdReward = { busy = false }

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
  AdReward.attempt = (AdReward.attempt or 0) + 1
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
    show("获得奖励 Reward: " .. amount .. " " .. tostring(name))
  end
end

-- A watched ad earns gold only through the game server, which credits it up to a daily cap. The
-- attempt is over at the close; the claim's answer is shown unless another attempt has begun.
function SdkManager.OnRewardVideoAdClose()
  if not AdReward.verified then
    finish("广告已关闭，未获得奖励 Closed before the end: no reward")
    return
  end
  local watched = line ~= nil and line.text or ""
  finish(watched .. " — 正在领取 claiming…")
  AdReward.attempt = (AdReward.attempt or 0) + 1
  local attempt = AdReward.attempt
  Progress.AdReward("reward", function(reply)
    if attempt ~= AdReward.attempt or AdReward.busy then return end
    if reply == nil then
      show(watched .. " — 服务器无响应，未入账 no answer from the game server, not credited")
    elseif reply.code == 0 then
      show(watched .. string.format(" — 金币 +%d gold", tonumber(tostring(reply.gold or 0)) or 0))
    else
      show(watched .. " — 未入账 not credited: " .. tostring(reply.text or ""))
    end
  end)
end

return AdReward
