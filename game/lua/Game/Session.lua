-- The connection to the game server: connect, log in, send script messages, and hand each received
-- message to the handler registered under its name. Requests that expect an answer carry a time-out,
-- because a connection that drops after it was made is not reported to the scripts: a request that
-- goes unanswered is how a lost connection shows.
local Timers = require("Game.Timers")
local Profile = require("Game.Profile")

local Session = {
  account = "hero",
  loggedIn = false,
  connected = false,
  connecting = false,
  -- Called with a status line for the player whenever the connection or login changes.
  onStatus = nil,
  -- Called with (true) after a successful login and (false) when the login is lost or refused.
  onLogin = nil,
}

local pb2 = require("pb2")
local net = nil
local handlers = {}
local pending = {}   -- reply name -> time-out handle of the request waiting for it

local function status(text)
  Log.Info(text)
  if Session.onStatus ~= nil then Session.onStatus(text) end
end

local function setLoggedIn(on)
  Session.loggedIn = on
  if Session.onLogin ~= nil then Session.onLogin(on) end
end

function Session.Init()
  pb2.load(require("proto.game_pb"))
  net = ManagementCenter.GetManager("NetworkManager")
  Session.On("LoginReply", Session.OnLoginReply)
end

-- handler(bytes) runs for every received message called `name`.
function Session.On(name, handler)
  handlers[name] = handler
end

function Session.Receive(name, bytes)
  local guard = pending[name]
  if guard ~= nil then
    pending[name] = nil
    Timers.Cancel(guard)
  end
  local handler = handlers[name]
  if handler == nil then
    Log.Warning("No script handles the message " .. tostring(name))
    return
  end
  handler(bytes)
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
-- lost and onTimeout() runs. A second request for the same reply replaces the first one's wait.
function Session.Request(name, messageType, fields, replyName, seconds, onTimeout)
  Timers.Cancel(pending[replyName])
  pending[replyName] = nil
  if not Session.Send(name, messageType, fields) then return false end
  pending[replyName] = Timers.AfterReal(seconds, function()
    pending[replyName] = nil
    Log.Error("No " .. replyName .. " from the game server within " .. seconds .. " s")
    Session.connected = false
    setLoggedIn(false)
    onTimeout()
  end)
  return true
end

-- The game server's address and port: the client's configured ones (the local game server binds the
-- configured port), which are the built-in defaults when the settings file names none.
function Session.ServerAddress()
  return AppConst.SocketAddress, AppConst.SocketPort
end

-- Connects (the network manager's frame step has to be on for its events) and logs in once connected.
function Session.Connect()
  if Session.connecting then return end
  Session.connecting = true
  local address, port = Session.ServerAddress()
  status("正在连接服务器… Connecting to " .. address .. ":" .. port)
  net.isOnUpdate = true
  net:Connect(address, port, Session, Session.OnConnected)
end

function Session.OnConnected(self, reason)
  Session.connecting = false
  if reason ~= nil then
    Session.connected = false
    status("连接失败 Connection failed: " .. tostring(reason))
    setLoggedIn(false)
    return
  end
  Session.connected = true
  status("已连接 Connected")
  Session.Login()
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
-- name the server would refuse is refused here, on screen, before anything is sent.
function Session.Login(account)
  if account ~= nil then
    local problem = Session.CheckAccount(account)
    if problem ~= nil then
      status(problem)
      return false
    end
    Session.account = account
  end
  if not Session.connected then
    Session.Connect()
    return true
  end
  status("正在登录… Logging in as " .. Session.account)
  local sent = Session.Request("Login", "zanvoria.LoginRequest", { account = Session.account }, "LoginReply", 10, function()
    status("服务器无响应，请重新登录 The game server does not answer; log in again")
  end)
  if not sent then status("登录请求无法发送 The login request could not be sent") end
  return sent
end

function Session.OnLoginReply(bytes)
  local reply = Session.Decode("zanvoria.LoginReply", bytes)
  if reply == nil then return end
  Log.Info("LoginReply " .. reply.code .. " " .. reply.text)
  Session.reply = reply.text
  if reply.code == 0 then
    status("登录成功 Logged in (session " .. tostring(reply.session) .. ")")
    Profile.Clear()
    Profile.Set(reply.profile)
    setLoggedIn(true)
  else
    status("登录失败 Login refused: " .. tostring(reply.text))
    setLoggedIn(false)
  end
end

return Session
