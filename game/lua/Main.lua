-- The game's main script. The native client calls into the global table Main: Initialize and
-- OnInitOK at start, OnReceived for every script message from the game server.

Main = {}

local GameObject = Zanvoria.Engine.GameObject
local LuaHelper = ZanClient.Utility.LuaHelper
local VarType = ZanClient.Component.VarType
local pb2 = require("pb2")

local net = nil     -- the network manager
local screen = {}   -- widgets of the main panel, by binding name

-- Start-up hands over here once every manager is up. `callback` completes the native side's
-- start; it runs once our own start is done, and the client then calls Main.OnInitOK.
function Main.Initialize(callback)
  Log.Info("Main.Initialize")
  pb2.load(require("proto.game_pb"))
  net = ManagementCenter.GetManager("NetworkManager")
  LuaHelper.CallAction(callback)
end

function Main.OnInitOK()
  Log.Info("Main.OnInitOK")
  local resMgr = ManagementCenter.GetManager("ResourceManager")
  resMgr:LoadAssetAsync("UI/Main", { "MainPanel" }, typeof(GameObject), Main.OnPanelLoaded)
end

-- Binds the panel's named widgets into `screen` (btn_login, input_account, txt_status, ...).
local function bind(panel)
  local vars = panel:GetComponent(typeof(ZanClient.Component.CPrefabVar))
  local entries = vars:GetVarArray()
  for i = 0, entries.Length - 1 do
    local entry = entries[i]
    screen[entry.name] = entry[vars:GetVarNameByType(entry.type)]
  end
end

local function status(text)
  Log.Info(text)
  if screen.txt_status ~= nil then screen.txt_status.text = text end
end

function Main.OnPanelLoaded(objs)
  if AppConst.DebugMode then
    -- The developer-mode loader answers every asset request with nothing.
    Log.Warning("Developer mode serves no bundle assets: the main panel shows in players' mode")
    Main.Connect()
    return
  end
  if objs == nil or objs.Length == 0 or objs[0] == nil then
    Log.Error("The main panel (UI/Main, MainPanel) could not be loaded")
    return
  end
  local canvas = GameObject.FindWithTag("UICanvas")
  local panel = GameObject.Instantiate(objs[0])
  panel.name = "MainPanel"
  panel.transform:SetParent(canvas.transform, false)
  bind(panel)
  screen.input_account.text = "hero"
  screen.btn_login.onClick:AddListener(Main.Login)
  screen.btn_ad.onClick:AddListener(Main.WatchAd)
  Main.Connect()
end

-- Rewarded video through the first ad network: load, show once cached, grant on verification.
local PANGOLIN = 1

function Main.WatchAd()
  screen.txt_reward.text = "正在加载广告… Loading an ad"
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
  screen.txt_reward.text = "广告播放失败 The ad could not be played"
end

function SdkManager.OnRewardVideoAdLoadError()
  screen.txt_reward.text = "广告加载失败 The ad could not be loaded"
end

function SdkManager.OnRewardVideoAdVerify(verified, amount, name)
  if verified then
    Main.rewards = (Main.rewards or 0) + amount
    screen.txt_reward.text = "获得奖励 Reward: " .. amount .. " " .. tostring(name) .. " (total " .. Main.rewards .. ")"
  end
end

function SdkManager.OnRewardVideoAdClose()
  if Main.rewards == nil then screen.txt_reward.text = "广告已关闭 Closed before the end" end
end

-- Connects to the game server; the network manager's frame step has to be switched on for its events.
function Main.Connect()
  status("正在连接服务器… Connecting to " .. AppConst.SocketAddress .. ":" .. AppConst.SocketPort)
  net.isOnUpdate = true
  net:Connect(AppConst.SocketAddress, AppConst.SocketPort, Main, Main.OnConnected)
end

function Main.OnConnected(self, reason)
  if reason ~= nil then
    status("连接失败 Connection failed: " .. tostring(reason))
    return
  end
  status("已连接 Connected")
  Main.Login()
end

function Main.Login()
  local account = screen.input_account ~= nil and screen.input_account.text or "hero"
  status("正在登录… Logging in as " .. account)
  net:SendData("Login", pb2.encode("zanvoria.LoginRequest", { account = account }))
end

function Main.OnReceived(name, bytes)
  if name == "LoginReply" then
    local reply = pb2.decode("zanvoria.LoginReply", bytes)
    Log.Info("LoginReply " .. reply.code .. " " .. reply.text)
    if reply.code == 0 then
      status("登录成功 Logged in (session " .. tostring(reply.session) .. ")")
    else
      status("登录失败 Login refused")
    end
    if screen.txt_reply ~= nil then screen.txt_reply.text = reply.text end
  end
end
