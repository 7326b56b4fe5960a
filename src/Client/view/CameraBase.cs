using Zanvoria.Engine.Rendering;

namespace ZanClient.Component;

/// <summary>Base of the camera components: its child camera "Camera" takes no pointer events.</summary>
public class CameraBase : GameBehaviour
{
    protected override void OnAwake()
    {
        Camera? camera = transform.Find("Camera")?.GetComponent<Camera>();
        if (camera != null)
        {
            camera.eventMask = 0;
        }
        base.OnAwake();
    }
}
