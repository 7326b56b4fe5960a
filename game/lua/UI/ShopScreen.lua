-- The shop: every item the shop table sells, with what it adds and its price, and a buy button.
-- The game server takes the gold and adds the item; the gold line and the rows follow the profile it
-- sends back, and its refusal (not enough gold, no such item) shows in the status line.
local driver = require("Battle.Driver").Get
local Panel = require("Game.Panel")
local Profile = require("Game.Profile")
local Progress = require("Game.Progress")
local Settings = require("Game.Settings")

local ShopScreen = {}

local GameObject = Zanvoria.Engine.GameObject
local Button = Zanvoria.Engine.UI.Button
local V2 = ZanClient.Scripting.ScriptValues.Vector2

local ROW_HEIGHT = 72

local panel, ui = nil, nil
local rows = {}
local busy = false

-- "Iron Sword  武器 weapon +18 攻 ATK  (owned 1)"
function ShopScreen.Describe(id)
  local d = driver()
  local slot = d.ItemSlot(id)
  local adds = {}
  if d.ItemAttack(id) > 0 then table.insert(adds, "+" .. d.ItemAttack(id) .. " " .. Settings.Text("攻", "ATK")) end
  if d.ItemDefence(id) > 0 then table.insert(adds, "+" .. d.ItemDefence(id) .. " " .. Settings.Text("防", "DEF")) end
  local slotName = slot == "weapon" and Settings.Text("武器", "weapon") or Settings.Text("护甲", "armour")
  return string.format("%s  %s %s", d.ItemName(id), slotName, table.concat(adds, " "))
end

local function refresh()
  if ui == nil then return end
  local p = Profile.current
  ui.txt_gold.text = p ~= nil and (Settings.Text("金币", "Gold") .. " " .. p.gold) or ""
  for _, row in ipairs(rows) do
    local owned = Profile.Owned(row.id)
    local name = ShopScreen.Describe(row.id)
    if owned > 0 then name = name .. "  (" .. Settings.Text("已有", "owned") .. " " .. owned .. ")" end
    Panel.TextOf(row.object, "Name").text = name
    row.buy.interactable = not busy and p ~= nil and p.gold >= row.price
  end
end

local function buy(id)
  if busy then return end
  busy = true
  ui.txt_status.text = Settings.Text("购买中…", "Buying…")
  refresh()
  Progress.Buy(id, function(reply)
    busy = false
    if ui == nil then return end
    if reply == nil then
      ui.txt_status.text = Settings.Text("服务器无响应", "The game server does not answer")
    else
      ui.txt_status.text = tostring(reply.text or "")
    end
    refresh()
  end)
end

function ShopScreen.IsOpen()
  return panel ~= nil
end

function ShopScreen.Close()
  if panel ~= nil then GameObject.Destroy(panel) end
  panel, ui, rows = nil, nil, {}
end

function ShopScreen.Open()
  if panel ~= nil then return end
  local d = driver()
  if d == nil then return end
  Panel.Load("UI/Main", "ShopPanel", function(shown, widgets)
    if shown == nil then
      Log.Error("The shop cannot be shown: " .. tostring(widgets))
      return
    end
    panel, ui, rows, busy = shown, widgets, {}, false
    for i = 0, d.ItemCount() - 1 do
      local id = d.ItemIdAt(i)
      local object = GameObject.Instantiate(ui.obj_itemRow)
      object.name = "Item" .. id
      object.transform:SetParent(ui.tran_items, false)
      object.transform.anchoredPosition = V2(0, -i * ROW_HEIGHT)
      object:SetActive(true)
      Panel.TextOf(object, "Price").text = d.ItemPrice(id) .. " " .. Settings.Text("金", "gold")
      local button = object.transform:Find("Buy"):GetComponent(typeof(Button))
      button.onClick:AddListener(function() buy(id) end)
      table.insert(rows, { id = id, object = object, buy = button, price = d.ItemPrice(id) })
    end
    ui.txt_status.text = Profile.current == nil and Settings.Text("登录后才能购买", "Log in to buy") or ""
    ui.btn_close.onClick:AddListener(ShopScreen.Close)
    Profile.On("ShopScreen", refresh)
    refresh()
  end)
end

return ShopScreen
