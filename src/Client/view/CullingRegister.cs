namespace ZanClient.Component;

/// <summary>Registers its object's image with <see cref="CameraCulling"/>; the image starts hidden until its sphere is seen.</summary>
public class CullingRegister : GameBehaviour
{
    private CameraCulling.Target? target;

    protected override void OnAwake()
    {
        if (AppConst.DebugMode)
        {
            return;
        }
        Zanvoria.Engine.UI.Image? image = GetComponent<Zanvoria.Engine.UI.Image>();
        if (image != null)
        {
            image.enabled = false;
        }
        target = new CameraCulling.Target(gameObject, transform);
        CameraCulling.AddTarget(target);
    }

    protected override void OnDestroyMe()
    {
        if (target != null)
        {
            CameraCulling.RemoveTarget(target);
            target = null;
        }
    }
}
