using System.Globalization;
using System.Numerics;
using ZanClient.Data;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;

namespace ZanClient.View;

/// <summary>A bullet in flight: its art flies in a straight line to the destination and the bullet ends on arrival.</summary>
public class BulletView : ObjectView
{
    private long objid;
    private Vector3 destPos;
    private Quaternion rotation;
    private float duration;
    private BulletData? data;
    private GameObject? gameObj;
    private bool disposed;

    public long Id => objid;

    public void Initialize(BulletData data, long id, Vector3 pos, Quaternion angle, float duration)
    {
        this.data = data;
        objid = id;
        destPos = pos;
        rotation = angle;
        this.duration = duration;
    }

    public override void OnAwake()
    {
        if (gameObject == null)
        {
            return;
        }
        gameObject.name = "Bullet_" + objid.ToString(CultureInfo.InvariantCulture);
        gameObject.SetActive(true);
        gameObj = data == null ? null : objMgr?.Get(data.name);
        if (gameObj == null)
        {
            // No art to fly (its pool is not loaded yet, or all ten are in flight): the bullet ends at once.
            Log.Warning("Bullet_" + objid + ": no art object in pool " + (data?.name ?? "(no record)"));
            EndFlight();
            return;
        }
        gameObj.transform.SetParent(gameObject.transform, false);
        gameObj.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        gameObj.transform.localPosition = Vector3.Zero;
        gameObj.transform.rotation = rotation;
        gameObj.SetActive(true);
        SpriteRenderer? sprite = gameObj.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.sortingOrder = LayerMask.NameToLayer("Effect");
            sprite.sortingLayerName = "Effect";
        }
        gameObject.transform.DOMove(destPos, duration).SetEase(Ease.Linear).OnComplete(EndFlight);
    }

    /// <summary>Gives the art and the carrier back to their pools; runs once.</summary>
    public override void OnDispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        base.OnDispose();
        if (gameObj != null)
        {
            objMgr?.Release(gameObj);
            gameObj = null;
        }
        if (gameObject != null)
        {
            gameObject.transform.DOKill();
            objMgr?.Release(gameObject);
        }
        data = null;
        bulletMgr?.Forget(objid);
    }

    private void EndFlight()
    {
        if (EngineObject.Exists(viewObject))
        {
            EngineObject.Destroy(viewObject);
        }
    }
}
