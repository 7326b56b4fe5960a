-- A message box built from code, for the failures where a screen's own template is not there to
-- say what went wrong: a dimmed layer over the whole canvas, the message and one button.
local Sound = require("Game.Sound")

local Notice = {}

local GameObject = Zanvoria.Engine.GameObject
local RectTransform = Zanvoria.Engine.RectTransform
local Image = Zanvoria.Engine.UI.Image
local Text = Zanvoria.Engine.UI.Text
local Button = Zanvoria.Engine.UI.Button
local Color = Zanvoria.Engine.Color
local V2 = ZanClient.Scripting.ScriptValues.Vector2

local MIDDLE_CENTER = 4 -- the text anchor's number; the enumeration is not among the script classes
local current = nil

local function node(name, parent, anchorMin, anchorMax, position, size)
  local go = GameObject.New(name)
  local rect = go:AddComponent(typeof(RectTransform))
  rect:SetParent(parent, false)
  rect.anchorMin = anchorMin
  rect.anchorMax = anchorMax
  rect.anchoredPosition = position
  rect.sizeDelta = size
  return go
end

local function label(parent, text, size, color)
  local go = node("Label", parent, V2(0, 0), V2(1, 1), V2(0, 0), V2(-24, 0))
  local t = go:AddComponent(typeof(Text))
  t.text = text
  t.fontSize = size
  t.color = color
  t.alignment = MIDDLE_CENTER
  t.raycastTarget = false
  return t
end

-- Shows `message` with a button labelled `buttonText`; a click closes the box and calls onButton.
-- Without a canvas the message goes to the log only.
function Notice.Show(message, buttonText, onButton)
  Log.Error(message)
  Notice.Close()
  local canvas = GameObject.FindWithTag("UICanvas")
  if canvas == nil then return end
  local centre = V2(0.5, 0.5)
  local layer = node("Notice", canvas.transform, V2(0, 0), V2(1, 1), V2(0, 0), V2(0, 0))
  layer:AddComponent(typeof(Image)).color = Color.New(0, 0, 0, 0.75)
  local box = node("Box", layer.transform, centre, centre, V2(0, 40), V2(760, 200))
  box:AddComponent(typeof(Image)).color = Color.New(0.17, 0.09, 0.12, 1)
  label(box.transform, message, 24, Color.New(0.95, 0.92, 0.9, 1))
  local buttonObject = node("Button", layer.transform, centre, centre, V2(0, -110), V2(340, 64))
  local image = buttonObject:AddComponent(typeof(Image))
  image.color = Color.New(0.91, 0.71, 0.3, 1)
  local button = buttonObject:AddComponent(typeof(Button))
  button.targetGraphic = image
  label(buttonObject.transform, buttonText, 24, Color.New(0.1, 0.08, 0.02, 1))
  button.onClick:AddListener(function()
    Sound.Click()
    Notice.Close()
    if onButton ~= nil then onButton() end
  end)
  current = layer
end

function Notice.Close()
  if current ~= nil then GameObject.Destroy(current) end
  current = nil
end

return Notice
