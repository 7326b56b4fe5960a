-- The connection to the game server: connect, log in, send script messages, and hand each received
-- message to the handler registered under its name. Requests that expect an answer carry a time-out:
-- a request that goes unanswered counts as a lost connection, as does the end of the connection the
-- network manager reports (Main.OnDisconnected). A lost connection of a player who was logged in is
-- made again by itself, to the next of the configured game servers when one does not answer, and the
-- login is sent again with the account's kept credential.
--
-- The device credential the server issues on an account's first login is kept by the client's
-- account store (never logged, never shown); later logins send it. A password, typed on the main
-- panel, logs in on another device (the server then issues this device a credential) or is set for
-- the account once logged in.
local Timers = require("Game.Timers")
local Profile = require("Game.Profile")

local Session = {
  account = nil,       -- the account logged in with; from the account store (or --account) at start
  loggedIn = false,
  connected = false,
  connecting = false,
  reconnecting = false,
  -- The player's profile as the server last sent it (a zanvoria.PlayerProfile), or nil.
  profile = nil,
  -- Called with a status line for the player whenever the connection or login changes.
  onStatus = nil,
  -- Called with (true) after a successful login and (false) when the login is lost or refused (then
  -- with the server's reason as second argument).
  onLogin = nil,
  -- Called with the profile (or nil) whenever the server sends one.
  onProfile = nil,
}

Session.DEFAULT_ACCOUNT = "hero"
-- Seconds between two rounds of reconnecting over every game server: doubling up to the last.
Session.RECONNECT_DELAYS = { 1, 2, 4, 8 }

local Accounts = ZanClient.Network.AccountStore

local pb2 = require("pb2")
local net = nil
local handlers = {}
local pending = {}   -- reply name -> { timer = its time-out, failed = what to do when its handler fails }

local function status(text)
  Session.statusLine = text
  Log.Info(text)
  if Session.onStatus ~= nil then Session.onStatus(text) end
end

-- `refusal` is the server's reason when it refused the login.
local function setLoggedIn(on, refusal)
  Session.loggedIn = on
  if Session.onLogin ~= nil then Session.onLogin(on, refusal) end
end

local serverIndex = 0      -- the game server of the connection (0-based, over AppConst.GameServerCount())
local triedThisRound = 0   -- servers that failed since the last round began
local rounds = 0           -- rounds of reconnecting that found no server
local retry = nil          -- the timer of the next reconnecting round
local everLoggedIn = false -- a lost connection is made again only for a player who was logged in
local password = nil       -- the password typed for the next login; sent once, never kept

function Session.Init()
  pb2.load(require("proto.game_pb"))
  net = ManagementCenter.GetManager("NetworkManager")
  if Session.account == nil then
    local start = Accounts.StartAccount()
    Session.account = (start ~= nil and start ~= "") and start or Session.DEFAULT_ACCOUNT
  end
  Session.On("LoginReply", Session.OnLoginReply)
  Session.On("SetPasswordReply", Session.OnSetPasswordReply)
  Session.On("ProfileReply", Session.OnProfileReply)
end

function Session.SetProfile(profile)
  Session.profile = profile
  if profile == nil then Profile.Clear() else Profile.Set(profile) end
  if Session.onProfile ~= nil then Session.onProfile(profile) end
end

-- handler(bytes) runs for every received message called `name`.
function Session.On(name, handler)
  handlers[name] = handler
end

-- The wait for a reply ends when its handler has run: one that fails is reported (logged, and shown
-- to the player) and the request's `failed` puts its screen back at once, so a broken handler cannot
-- leave a screen waiting for an answer that already came.
function Session.Receive(name, bytes)
  local wait = pending[name]
  local handler = handlers[name]
  if handler == nil then
    Log.Warning("No script handles the message " .. tostring(name))
    handler = function() end
  end
  local ok, err = xpcall(function() handler(bytes) end, debug.traceback)
  -- The handler may have sent a new request for the same reply: that wait is not this one's.
  if wait ~= nil and pending[name] == wait then
    pending[name] = nil
    Timers.Cancel(wait.timer)
  end
  if ok then return end
  ZanClient.Manager.ScriptErrorNotice.ReportCaught(tostring(err), "the " .. tostring(name) .. " handler")
  if wait ~= nil and wait.failed ~= nil then
    local recovered, again = xpcall(function() wait.failed("the " .. tostring(name) .. " handler failed") end, debug.traceback)
    if not recovered then ZanClient.Manager.ScriptErrorNotice.ReportCaught(tostring(again), "recovering from the " .. tostring(name) .. " handler") end
  end
end

-- The decoded message, or nil (logged) when the bytes are not a `messageType`.
function Session.Decode(messageType, bytes)
  local ok, message = pcall(pb2.decode, messageType, bytes)
  if not ok or message == nil then
    Log.Error("A " .. messageType .. " could not be read: " .. tostring(message))
    return nil
  end
  return message
end

-- Encodes and sends; false (logged) when the fields do not make a `messageType`, or make a message
-- without bytes: the network manager sends nothing for an empty buffer, so such a request would be
-- lost without a word. Every request the game server answers carries at least one field.
function Session.Send(name, messageType, fields)
  local ok, bytes = pcall(pb2.encode, messageType, fields)
  if not ok then
    Log.Error("A " .. messageType .. " could not be written: " .. tostring(bytes))
    return false
  end
  if bytes == nil or #bytes == 0 then
    Log.Error("A " .. messageType .. " encodes to no bytes and would not be sent: " .. name)
    return false
  end
  net:SendData(name, bytes)
  return true
end

-- Sends and waits for `replyName`; when it has not come after `seconds`, the connection counts as
-- lost and onTimeout() runs; when it came but its handler failed, onFailed(reason) runs (when given).
-- A second request for the same reply replaces the first one's wait.
function Session.Request(name, messageType, fields, replyName, seconds, onTimeout, onFailed)
  if pending[replyName] ~= nil then Timers.Cancel(pending[replyName].timer) end
  pending[replyName] = nil
  if not Session.Send(name, messageType, fields) then return false end
  local wait = { failed = onFailed }
  wait.timer = Timers.AfterReal(seconds, function()
    if pending[replyName] == wait then pending[replyName] = nil end
    Log.Error("No " .. replyName .. " from the game server within " .. seconds .. " s")
    onTimeout()
    Session.Lost("no " .. replyName .. " within " .. seconds .. " s", true)
  end)
  pending[replyName] = wait
  return true
end

-- The address and port of the game server to connect to: the client's configured one first (the
-- local game server binds the configured port), then the settings' further game servers in turn.
function Session.ServerAddress()
  return AppConst.GameServerHost(serverIndex), AppConst.GameServerPort(serverIndex)
end

local function reconnectingLine()
  return "连接中断，正在重新连接… Connection lost, reconnecting"
end

-- Connects (the network manager's frame step has to be on for its events) and logs in once connected.
function Session.Connect()
  if Session.connecting then return end
  Timers.Cancel(retry)
  retry = nil
  Session.connecting = true
  local address, port = Session.ServerAddress()
  if Session.reconnecting then
    status(reconnectingLine() .. " (" .. address .. ":" .. port .. ")")
  else
    status("正在连接服务器… Connecting to " .. address .. ":" .. port)
  end
  net.isOnUpdate = true
  net:Connect(address, port, Session, Session.OnConnected)
end

function Session.OnConnected(self, reason)
  Session.connecting = false
  if reason ~= nil then
    Session.connected = false
    triedThisRound = triedThisRound + 1
    serverIndex = (serverIndex + 1) % AppConst.GameServerCount()
    Log.Warning("The game server could not be reached: " .. tostring(reason))
    if triedThisRound < AppConst.GameServerCount() then
      Session.Connect()
      return
    end
    triedThisRound = 0
    if Session.reconnecting then
      rounds = rounds + 1
      local delays = Session.RECONNECT_DELAYS
      local delay = delays[math.min(rounds, #delays)]
      status(reconnectingLine() .. " (" .. delay .. " s)")
      retry = Timers.AfterReal(delay, function()
        retry = nil
        if Session.reconnecting then Session.Connect() end
      end)
      return
    end
    status("连接失败 Connection failed: " .. tostring(reason))
    setLoggedIn(false)
    return
  end
  Session.connected = true
  triedThisRound, rounds = 0, 0
  status("已连接 Connected")
  Session.Login()
end

-- The connection is gone (the network manager says so, or a request went unanswered: `timedOut`, whose
-- own line is already on screen). A player who was logged in is connected and logged in again by
-- itself; the screen says "reconnecting" meanwhile.
function Session.Lost(reason, timedOut)
  local wasConnected = Session.connected or Session.connecting
  Session.connected = false
  Session.connecting = false
  net:Disconnect()
  if Session.loggedIn then setLoggedIn(false) end
  if not everLoggedIn then
    if wasConnected and not timedOut then
      status("与服务器的连接中断 The connection to the game server was lost: " .. tostring(reason))
    end
    return
  end
  Log.Warning("The connection to the game server was lost (" .. tostring(reason) .. "); reconnecting")
  if Session.reconnecting and retry ~= nil then return end
  Session.reconnecting = true
  triedThisRound, rounds = 0, 0
  status(reconnectingLine())
  Session.Connect()
end

-- Main.OnDisconnected: an established connection ended without the scripts asking.
function Session.OnDisconnected(reason)
  if not Session.connected then return end
  Session.Lost(reason)
end

-- The game server's rule for account names: 1 to 32 characters, none of them a control character.
Session.MAX_ACCOUNT_LENGTH = 32

-- nil when `account` can be sent, else the line that tells the player why not.
function Session.CheckAccount(account)
  if type(account) ~= "string" or account:match("^%s*$") then
    return "请输入账号 Enter an account name"
  end
  -- Characters, not bytes: a Chinese character is three bytes of UTF-8.
  local _, characters = account:gsub("[^\128-\191]", "")
  if characters > Session.MAX_ACCOUNT_LENGTH then
    return "账号过长 The account name is longer than " .. Session.MAX_ACCOUNT_LENGTH .. " characters"
  end
  if account:find("%c") then
    return "账号含有控制字符 The account name holds a control character"
  end
  return nil
end

-- Logs in as `account` (the last one when nil), connecting first when there is no connection; a
-- name the server would refuse is refused here, on screen, before anything is sent. A non-empty
-- `typedPassword` goes with this login only (to log in on a device that has no credential yet).
function Session.Login(account, typedPassword)
  if account ~= nil then
    local problem = Session.CheckAccount(account)
    if problem ~= nil then
      status(problem)
      return false
    end
    if account ~= Session.account then
      Session.account = account
      everLoggedIn = false
      Session.SetProfile(nil)
    end
  end
  if typedPassword ~= nil and typedPassword ~= "" then password = typedPassword end
  if not Session.connected then
    Session.Connect()
    return true
  end
  status("正在登录… Logging in as " .. Session.account)
  local fields = { account = Session.account, credential = Accounts.Credential(Session.account) }
  if password ~= nil then fields.password = password end
  password = nil
  local sent = Session.Request("Login", "zanvoria.LoginRequest", fields, "LoginReply", 10, function()
    status("服务器无响应，请重新登录 The game server does not answer; log in again")
  end, function(reason)
    status("登录答复无法处理，请重新登录 The login reply could not be handled (" .. reason .. "); log in again")
    setLoggedIn(false)
  end)
  if not sent then status("登录请求无法发送 The login request could not be sent") end
  return sent
end

-- Refusal codes of LoginReply and the line the player sees for each.
local LOGIN_REFUSALS = {
  [3] = "登录被拒绝：请输入此账号的密码 Login refused: enter this account's password",
  [4] = "登录尝试过多，请稍后再试 Too many login attempts; try again later",
}

function Session.OnLoginReply(bytes)
  local reply = Session.Decode("zanvoria.LoginReply", bytes)
  if reply == nil then return end
  Log.Info("LoginReply " .. reply.code .. " " .. reply.text)
  Session.reply = reply.text
  if reply.code == 0 then
    if reply.credential ~= nil and reply.credential ~= "" then
      if not Accounts.Keep(Session.account, reply.credential) then
        Log.Error("The credential of " .. Session.account .. " could not be kept: the next login on this device needs the password")
      end
    else
      Accounts.UseAccount(Session.account)
    end
    local again = Session.reconnecting
    Session.reconnecting = false
    everLoggedIn = true
    Session.SetProfile(reply.profile)
    status((again and "已重新连接 Reconnected: " or "登录成功 ") .. "Logged in as " .. Session.account)
    setLoggedIn(true)
  else
    Session.reconnecting = false
    Timers.Cancel(retry)
    retry = nil
    status(LOGIN_REFUSALS[reply.code] or ("登录失败 Login refused: " .. tostring(reply.text)))
    setLoggedIn(false, reply.text)
  end
end

-- Sets the logged-in account's password, so the account can log in on another device.
function Session.SetPassword(newPassword)
  if not Session.loggedIn then
    status("请先登录再设置密码 Log in before setting a password")
    return false
  end
  if newPassword == nil or newPassword == "" then
    status("请在密码框输入新密码 Type the new password in the password box")
    return false
  end
  status("正在设置密码… Setting the password")
  local sent = Session.Request("SetPassword", "zanvoria.SetPasswordRequest", { password = newPassword }, "SetPasswordReply", 10, function()
    status("服务器无响应，密码未设置 The game server does not answer; the password is not set")
  end, function(reason)
    status("密码答复无法处理 The password reply could not be handled (" .. reason .. "); the password may not be set")
  end)
  if not sent then status("密码请求无法发送 The password request could not be sent") end
  return sent
end

function Session.OnSetPasswordReply(bytes)
  local reply = Session.Decode("zanvoria.SetPasswordReply", bytes)
  if reply == nil then return end
  if reply.code == 0 then
    status("密码已设置 Password set: use it to log in on another device")
  else
    status("密码未设置 Password not set: " .. tostring(reply.text))
  end
end

function Session.OnProfileReply(bytes)
  local reply = Session.Decode("zanvoria.ProfileReply", bytes)
  if reply ~= nil and reply.code == 0 then Session.SetProfile(reply.profile) end
end

return Session
