-- Head-up displays and floating damage numbers for the native battle unit views.
--
-- Contract. `local Hud = require("Battle.Hud")` needs the global table Main to exist and defines
-- on it the three functions the native unit views call:
--   Main.AddHudObject(unit)       unit: a unit's carrier object ("user_<id>"). Returns the unit's
--                                 display object (a copy of the HUD template placed over the unit
--                                 and moving with it), or nil before Preload has completed. The
--                                 native side fills its "NameText" and "HealthBar/Fill Area";
--                                 "EnergyBar/Fill Area" is ours to fill (Hud.SetEnergy).
--   Main.RemoveHudObject(name)    Destroys the display of the unit object so named, if any.
--   Main.GetFloatingTextPrefab()  The floating-number template, or nil before Preload has completed.
-- Hud.Preload(callback) loads both templates from the bundle "UI/Battle" (assets "HudItem" and
-- "FloatingNumber") and then calls callback(ok) once: ok is false when they could not be loaded,
-- and units then show no display and hits no number. The display is a child of the unit object;
-- its HudFollow component keeps it just above the unit's drawn art (Hud.height above the unit's
-- feet until the art is drawn). Everything here runs on the frame thread.

local GameObject = Zanvoria.Engine.GameObject
local Vector3 = System.Numerics.Vector3

local Hud = { height = 1.6 }

local hudPrefab = nil
local numberPrefab = nil
local shown = {}   -- display objects by unit object name

function Hud.Preload(callback)
  local resMgr = ManagementCenter.GetManager("ResourceManager")
  resMgr:LoadAssetAsync("UI/Battle", { "HudItem", "FloatingNumber" }, typeof(GameObject), function(objs)
    if objs ~= nil and objs.Length == 2 and objs[0] ~= nil and objs[1] ~= nil then
      hudPrefab, numberPrefab = objs[0], objs[1]
    else
      Log.Error("Hud.Preload: the battle HUD templates (UI/Battle: HudItem, FloatingNumber) could not be loaded")
    end
    if callback ~= nil then callback(hudPrefab ~= nil) end
  end)
end

-- Fills the energy bar of the unit object so named; value 0 = empty, 1 = full.
function Hud.SetEnergy(name, value)
  local display = shown[name]
  if display == nil then return end
  local fill = display.transform:Find("EnergyBar/Fill Area")
  if fill ~= nil then
    fill:GetComponent(typeof(Zanvoria.Engine.UI.Image)).fillAmount = value
  end
end

function Main.AddHudObject(unit)
  if hudPrefab == nil or unit == nil then return nil end
  local name = unit.name
  Main.RemoveHudObject(name)
  local display = GameObject.Instantiate(hudPrefab)
  display.name = "Hud_" .. name
  display.transform:SetParent(unit.transform, false)
  display.transform.localPosition = Vector3.New(0, Hud.height, 0)
  shown[name] = display
  return display
end

function Main.RemoveHudObject(name)
  local display = shown[name]
  if display == nil then return end
  shown[name] = nil
  GameObject.Destroy(display)
end

function Main.GetFloatingTextPrefab()
  return numberPrefab
end

return Hud
