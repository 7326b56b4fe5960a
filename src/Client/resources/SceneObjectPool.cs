using ZanClient.Component;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>
/// A pool of copies of one object template. Parked copies lie inactive under the pool root; a take pops the last
/// parked one, or grows the pool by one copy up to its maximum (beyond it when self-growing).
/// </summary>
public class SceneObjectPool
{
    private int maxSize;
    private int poolSize;
    private readonly string poolName;
    private readonly Transform poolRoot;
    private readonly GameObject? poolObjectPrefab;
    private readonly bool selfGrowing;
    private readonly Stack<PoolObject> availableObjStack;

    public SceneObjectPool(string poolName, GameObject? poolObjectPrefab, int initCount, int maxSize, Transform pool, bool selfGrowing)
    {
        this.poolName = poolName;
        this.poolObjectPrefab = poolObjectPrefab;
        this.maxSize = maxSize;
        poolRoot = pool;
        this.selfGrowing = selfGrowing;
        availableObjStack = new Stack<PoolObject>();

        if (!EngineObject.Exists(poolObjectPrefab))
        {
            // Without a template there is nothing to copy: the pool stays empty and every take fails with its message.
            Log.Error($"Pool {poolName} has no object template; it cannot create objects");
            return;
        }
        poolSize = initCount;
        for (int i = 0; i < initCount; i++)
        {
            AddObjectToPool(NewObjectInstance()!);
        }
    }

    /// <summary>A parked object (still inactive), a newly grown one, or null with the pool's error logged.</summary>
    public PoolObject? NextAvailableObject()
    {
        if (availableObjStack.Count > 0)
        {
            return availableObjStack.Pop();
        }
        if (EngineObject.Exists(poolObjectPrefab))
        {
            if (poolSize < maxSize)
            {
                poolSize++;
                PoolObject grown = NewObjectInstance()!;
                Log.Info(string.Format("Growing pool {0}. New size: {1}", poolName, poolSize));
                return grown;
            }
            if (selfGrowing)
            {
                maxSize++;
                poolSize++;
                PoolObject grown = NewObjectInstance()!;
                Log.Warning(string.Format("Growing pool {0}. New size: {1}", poolName, poolSize));
                return grown;
            }
        }
        Log.Error("No object available & cannot grow pool: " + poolName);
        return null;
    }

    /// <summary>Parks an object of this pool again; an object of another pool is refused with an error.</summary>
    public void ReturnObjectToPool(PoolObject obj)
    {
        if (obj.poolName == poolName)
        {
            AddObjectToPool(obj);
        }
        else
        {
            Log.Error(string.Format("Trying to add object to incorrect pool {0} ", poolName));
        }
    }

    private PoolObject? NewObjectInstance()
    {
        GameObject go = EngineObject.Instantiate(poolObjectPrefab!);
        go.name = poolName;
        PoolObject po = go.GetComponent<PoolObject>() ?? go.AddComponent<PoolObject>();
        po.poolName = poolName;
        return po;
    }

    private void AddObjectToPool(PoolObject po)
    {
        po.gameObject.name = poolName;
        po.gameObject.SetActive(false);
        availableObjStack.Push(po);
        po.isPooled = true;
        po.transform.SetParent(poolRoot, false);
    }
}
