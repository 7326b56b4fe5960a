using System.Numerics;
using ZanClient.Component;
using ZanClient.Define;
using ZanClient.Network;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>Named pools of scene objects made from templates, and pools of plain objects by element type.</summary>
public class ObjectManager : BaseManager
{
    private Transform? m_PoolRootObject;
    private readonly Dictionary<string, object> m_ObjectPools = new();
    private readonly Dictionary<string, SceneObjectPool> m_SceneObjectPools = new();

    /// <summary>The parent of every parked object: "ObjectPool" under the manager object, made on first use.</summary>
    public Transform PoolRootObject
    {
        get
        {
            if (m_PoolRootObject == null || !m_PoolRootObject.IsAlive)
            {
                var root = new GameObject("ObjectPool");
                GameObject? managers = ManagementCenter.managerObject;
                if (managers != null)
                {
                    root.transform.SetParent(managers.transform, false);
                }
                root.transform.localScale = Vector3.One;
                root.transform.localPosition = Vector3.Zero;
                m_PoolRootObject = root.transform;
            }
            return m_PoolRootObject;
        }
    }

    /// <summary>Requests the three carrier templates (each pool is made when its template arrives) and fills the packet pool.</summary>
    public override void Initialize()
    {
        ResourceManager? res = ManagementCenter.GetManager<ResourceManager>();
        if (res == null)
        {
            Log.Error("ObjectManager: no ResourceManager is registered; the carrier pools cannot be made");
        }
        else
        {
            RequestCarrierPool(res, PoolNames.NPC, selfGrowing: true);
            RequestCarrierPool(res, PoolNames.BULLET, selfGrowing: false);
            RequestCarrierPool(res, PoolNames.EFFECT, selfGrowing: false);
        }
        ObjectPool<PacketData> packets = CreatePool<PacketData>(_ => { }, packet => packet?.Reset());
        for (int i = 0; i < 100; i++)
        {
            packets.Release(new PacketData());
        }
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Makes a pool under the pool root and stores it under <paramref name="poolName"/>, replacing any pool of that name.</summary>
    public SceneObjectPool CreatePool(string poolName, int initSize, int maxSize, GameObject? template, bool selfGrowing)
    {
        var pool = new SceneObjectPool(poolName, template, initSize, maxSize, PoolRootObject, selfGrowing);
        m_SceneObjectPools[poolName] = pool;
        return pool;
    }

    /// <summary>Makes a plain pool stored under the short name of <typeparamref name="T"/>, replacing any pool of that name.</summary>
    public ObjectPool<T> CreatePool<T>(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        var pool = new ObjectPool<T>(actionOnGet, actionOnRelease);
        m_ObjectPools[typeof(T).Name] = pool;
        return pool;
    }

    /// <summary>An object of the pool, inactive when it was parked; the caller places and activates it. Null with a message when there is none.</summary>
    public GameObject? Get(string poolName)
    {
        if (!m_SceneObjectPools.TryGetValue(poolName, out SceneObjectPool? pool))
        {
            Log.Error("Invalid pool name specified: " + poolName);
            return null;
        }
        PoolObject? po = pool.NextAvailableObject();
        if (po == null)
        {
            Log.Warning("No object available in pool. Consider setting fixedSize to false.: " + poolName);
            return null;
        }
        return po.gameObject;
    }

    /// <summary>Gives an object back to its pool; ignored for absent objects, objects of no pool, and during exit.</summary>
    public void Release(GameObject? gameObj)
    {
        if (!EngineObject.Exists(gameObj) || AppConst.AppState == AppState.Exiting)
        {
            return;
        }
        PoolObject? po = gameObj!.GetComponent<PoolObject>();
        if (po == null)
        {
            return;
        }
        if (m_SceneObjectPools.TryGetValue(po.poolName, out SceneObjectPool? pool))
        {
            pool.ReturnObjectToPool(po);
        }
        else
        {
            Log.Warning("No pool available with name: " + po.poolName);
        }
    }

    private void RequestCarrierPool(ResourceManager res, string poolName, bool selfGrowing)
    {
        res.LoadAssetAsync<GameObject>("Prefabs/Object/" + poolName, [poolName], objs =>
            CreatePool(poolName, 5, 10, objs.Length > 0 ? objs[0] as GameObject : null, selfGrowing));
    }
}
