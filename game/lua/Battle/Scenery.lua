-- The battle's backdrop (sky, mountains, hills, the clearing the units stand on) and the camera
-- moves the battle asks for. Without the backdrop the battle still plays, over the camera's sky colour.
local Panel = require("Game.Panel")

local Scenery = {}

local GameObject = Zanvoria.Engine.GameObject
local Camera = Zanvoria.Engine.Rendering.Camera
local TransformTweens = Zanvoria.Engine.Tweening.TransformTweens
local V3 = ZanClient.Scripting.ScriptValues.Vector3

-- Puts the backdrop under "/MainGame/Background" once; then `done` runs, whether or not it loaded.
function Scenery.Build(done)
  local holder = GameObject.Find("/MainGame/Background")
  if holder == nil then
    Log.Error("The battle scene has no /MainGame/Background for its backdrop")
    done()
    return
  end
  if holder.transform.childCount > 0 then
    done()
    return
  end
  Panel.LoadTemplate("UI/Battle", "BattleBackground", function(template, reason)
    if template == nil then
      Log.Warning("The battle backdrop is not shown: " .. reason)
    else
      local backdrop = GameObject.Instantiate(template)
      backdrop.name = "BattleBackground"
      backdrop.transform:SetParent(holder.transform, true)
    end
    done()
  end)
end

-- Moves the main camera to `position` (a 2-D point) in `seconds`, keeping its distance.
function Scenery.MoveCamera(position, seconds)
  local camera = Camera.main
  if camera == nil then return end
  local transform = camera.transform
  local target = V3(position.X, position.Y, transform.position.Z)
  if seconds == nil or seconds <= 0 then
    transform.position = target
  else
    TransformTweens.DOMove(transform, target, seconds)
  end
end

return Scenery
