namespace ZanClient.View;

/// <summary>
/// Ties plain views to the scene object that carries them: the component's creation, frames and destruction call
/// the unit view's hook first, then the object view's. Destroying this component is how a view ends.
/// </summary>
public class ViewObject : GameBehaviour
{
    private ViewType viewType = ViewType.Role;
    private INPCView? npcView;
    private IObjectView? objView;

    public ViewType ViewType => viewType;

    public void BindView(INPCView view)
    {
        npcView = view;
        if (view is NPCView unit)
        {
            unit.viewObject = this;
            unit.gameObject = gameObject;
        }
    }

    public void BindView(IObjectView view)
    {
        objView = view;
        if (view.GetType() == typeof(EffectView))
        {
            viewType = ViewType.Effect;
        }
        else if (view.GetType() == typeof(BulletView))
        {
            viewType = ViewType.Bullet;
        }
        if (view is ObjectView objectView)
        {
            objectView.viewObject = this;
            objectView.gameObject = gameObject;
        }
    }

    protected override void OnAwake()
    {
        npcView?.OnAwake();
        objView?.OnAwake();
    }

    protected override void OnUpdate()
    {
        npcView?.OnUpdate();
        objView?.OnUpdate();
    }

    protected override void OnDestroyMe()
    {
        npcView?.OnDispose();
        objView?.OnDispose();
    }
}
