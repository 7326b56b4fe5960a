using Zanvoria.Engine;

namespace ZanClient.View;

/// <summary>Base of the non-unit views (bullets, effects): the carrier and its <see cref="ViewObject"/>, set when bound.</summary>
public class ObjectView : BaseBehaviour, IObjectView
{
    public GameObject? gameObject;
    public ViewObject? viewObject;

    public virtual void OnAwake()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnDispose()
    {
        if (EngineObject.Exists(viewObject))
        {
            EngineObject.Destroy(viewObject);
        }
    }
}
