using System.Globalization;
using System.Numerics;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.View;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>Fires bullets by id: each a <see cref="BulletView"/> on a pooled carrier with art from its record's pool.</summary>
public class BulletManager : BaseManager
{
    private static long objId;
    private readonly Dictionary<long, BulletView> mBullets = new();

    /// <summary>The bullets in flight, by id.</summary>
    public int ActiveCount => mBullets.Count;

    /// <summary>Requests every bullet record's art; each art pool is made when its template arrives.</summary>
    public override void Initialize()
    {
        ArtPools.Request(configMgr.GetBulletList(), "Prefabs/Bullet/", "BulletManager");
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>A bullet flying from <paramref name="startPos"/> to <paramref name="destPos"/>; none without a record or a free carrier.</summary>
    public BulletView? Create(uint bulletid, Vector3 startPos, Vector3 destPos, float duration)
    {
        Vector2 dir = new(destPos.X - startPos.X, destPos.Y - startPos.Y);
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X));
        BulletData? data = configMgr.GetBulletData(bulletid.ToString(CultureInfo.InvariantCulture));
        if (data == null)
        {
            Log.Error("BulletManager.Create: no bullet record " + bulletid);
            return null;
        }
        GameObject? carrier = BattleCarriers.Take(PoolNames.BULLET, battleScene);
        if (carrier == null)
        {
            return null;
        }
        var view = new BulletView();
        view.Initialize(data, ++objId, destPos, rotation, duration);
        carrier.transform.position = startPos;
        BattleCarriers.Bind(carrier, view);
        mBullets.Add(view.Id, view);
        carrier.SetActive(true);
        return view;
    }

    /// <summary>Forgets a bullet that has ended, so the table holds only those in flight.</summary>
    internal void Forget(long id) => mBullets.Remove(id);
}
