-- Screens are object templates in the UI bundles: loaded, copied under the scene's canvas and their
-- named widgets ("#btn_start" and so on) bound into a table by name ("btn_start").
local Timers = require("Game.Timers")
local Settings = require("Game.Settings")

local Panel = {}

local GameObject = Zanvoria.Engine.GameObject
local CPrefabVar = ZanClient.Component.CPrefabVar

-- A bundle that cannot be opened never answers; this long is long enough for a slow disk.
Panel.LoadTimeout = 8

-- The named widgets of a panel copy, by binding name.
function Panel.Bind(panel)
  local widgets = {}
  local vars = panel:GetComponent(typeof(CPrefabVar))
  if vars == nil then return widgets end
  local entries = vars:GetVarArray()
  for i = 0, entries.Length - 1 do
    local entry = entries[i]
    widgets[entry.name] = entry[vars:GetVarNameByType(entry.type)]
  end
  return widgets
end

-- The text component of a panel copy's child at `child` (a path under `object`).
function Panel.TextOf(object, child)
  return object.transform:Find(child):GetComponent(typeof(Zanvoria.Engine.UI.Text))
end

-- The panels shown, each with what its texts said before they were put in one language (the line as written and
-- the half shown), by text component. A panel that has gone is forgotten the next time one is shown or the
-- language changes.
local panels = {}

local Text = Zanvoria.Engine.UI.Text
local InputField = Zanvoria.Engine.UI.InputField

-- Each two-language line under `node` in the language chosen, what a player typed apart.
local function translate(node, written)
  local text = node:GetComponent(typeof(Text))
  local field = node.parent ~= nil and node.parent:GetComponent(typeof(InputField)) or nil
  if text ~= nil and not (field ~= nil and field.textComponent == text) then
    local known = written[text]
    -- A line the scripts have set since is the one to translate now.
    if known == nil or text.text ~= known.shown then
      known = { line = text.text }
      written[text] = known
    end
    known.shown = Settings.Pick(known.line)
    text.text = known.shown
  end
  for i = 0, node.childCount - 1 do
    translate(node:GetChild(i), written)
  end
end

local function forgetGone()
  for panel in pairs(panels) do
    if not panel.IsAlive then panels[panel] = nil end
  end
end

-- Shows the texts of panel `panel` (a copy made by Panel.Show) in the language chosen; it is done again for
-- every shown panel when the language changes (Panel.TranslateAll).
function Panel.Translate(panel)
  forgetGone()
  if panel == nil or not panel.IsAlive then return end
  panels[panel] = panels[panel] or {}
  translate(panel.transform, panels[panel])
end

-- After a change of language: every panel still shown, in the new one.
function Panel.TranslateAll()
  forgetGone()
  for panel, written in pairs(panels) do
    translate(panel.transform, written)
  end
end

-- Copies the template under the scene's canvas; nil and the reason when there is no canvas.
function Panel.Show(template, name)
  local canvas = GameObject.FindWithTag("UICanvas")
  if canvas == nil then return nil, "this scene has no UI canvas" end
  local panel = GameObject.Instantiate(template)
  panel.name = name
  panel.transform:SetParent(canvas.transform, false)
  return panel, Panel.Bind(panel)
end

-- Loads the object template `name` of bundle `bundle`: onLoaded(template), or onLoaded(nil, reason)
-- when the asset is missing or does not load in time. In developer mode the loader answers with
-- nothing, which counts as missing.
function Panel.LoadTemplate(bundle, name, onLoaded)
  local answered = false
  local guard = nil
  local function answer(template, reason)
    if answered then return end
    answered = true
    Timers.Cancel(guard)
    onLoaded(template, reason)
  end
  guard = Timers.AfterReal(Panel.LoadTimeout, function()
    answer(nil, "the asset " .. bundle .. "/" .. name .. " did not load within " .. Panel.LoadTimeout .. " s")
  end)
  local resMgr = ManagementCenter.GetManager("ResourceManager")
  resMgr:LoadAssetAsync(bundle, { name }, typeof(GameObject), function(objs)
    if answered then return end
    if objs == nil or objs.Length == 0 or objs[0] == nil then
      answer(nil, "the asset " .. bundle .. "/" .. name .. " is missing")
      return
    end
    answer(objs[0])
  end)
end

-- Loads the template `name` of bundle `bundle` and shows it: onReady(panel, widgets), or
-- onReady(nil, reason) when the template cannot be had or the scene has no canvas. What onReady has
-- written by the time it returns comes in the language chosen with the template's own lines.
function Panel.Load(bundle, name, onReady)
  Panel.LoadTemplate(bundle, name, function(template, reason)
    if template == nil then
      onReady(nil, reason)
      return
    end
    local panel, widgets = Panel.Show(template, name)
    onReady(panel, widgets)
    if panel ~= nil then Panel.Translate(panel) end
  end)
end

return Panel
