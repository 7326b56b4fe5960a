-- The main panel's rewarded video through the first ad network: load, show once cached, grant on
-- verification. The network calls the global table SdkManager.
local AdReward = { rewards = 0 }

local PANGOLIN = 1
local line = nil   -- the text widget for the ad's progress

local function show(text)
  if line ~= nil then line.text = text end
end

-- Ties the button and the text widget of a freshly opened main panel to the ad.
function AdReward.Attach(button, text)
  line = text
  if AdReward.rewards > 0 then show("累计奖励 Rewards so far: " .. AdReward.rewards) end
  button.onClick:AddListener(AdReward.Watch)
end

function AdReward.Watch()
  show("正在加载广告… Loading an ad")
  ManagementCenter.GetExtManager("SdkManager"):LoadVedioRewardAd(PANGOLIN, "945000001", "reward")
end

function SdkManager.OnRewardVideoCached()
  ManagementCenter.GetExtManager("SdkManager"):ShowVedioRewardAd(PANGOLIN)
end

-- The network reports every step; these need no answer here.
function SdkManager.OnRewardVideoAdLoad() end
function SdkManager.OnRewardVideoAdShow() end
function SdkManager.OnRewardVideoAdComplete() end

function SdkManager.OnRewardVideoAdError()
  show("广告播放失败 The ad could not be played")
end

function SdkManager.OnRewardVideoAdLoadError()
  show("广告加载失败 The ad could not be loaded")
end

function SdkManager.OnRewardVideoAdVerify(verified, amount, name)
  if verified then
    AdReward.verified = true
    AdReward.rewards = AdReward.rewards + amount
    show("获得奖励 Reward: " .. amount .. " " .. tostring(name) .. " (total " .. AdReward.rewards .. ")")
  end
end

function SdkManager.OnRewardVideoAdClose()
  if not AdReward.verified then show("广告已关闭 Closed before the end") end
  AdReward.verified = false
end

return AdReward
