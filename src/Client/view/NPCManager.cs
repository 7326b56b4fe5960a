using System.Numerics;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.View;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>The live unit views by unit id, and the making and removing of unit views on pooled carriers.</summary>
public class NPCManager : BaseManager
{
    private readonly object npcLock = new();
    private readonly Dictionary<long, INPCView> mNpcs = new();

    public Dictionary<long, INPCView> Npcs => mNpcs;

    /// <summary>The chosen unit's id; 0 at start.</summary>
    public long Current { get; set; }

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Registers a view; an id already present keeps its view.</summary>
    public void AddNpc(long npcid, INPCView view)
    {
        lock (npcLock)
        {
            mNpcs.TryAdd(npcid, view);
        }
    }

    public INPCView? GetNpc(long npcid)
    {
        lock (npcLock)
        {
            return mNpcs.GetValueOrDefault(npcid);
        }
    }

    public void RemoveNpc(long npcid)
    {
        lock (npcLock)
        {
            mNpcs.Remove(npcid);
        }
    }

    public INPCView? GetCurrentNpc() => GetNpc(Current);

    /// <summary>A view of class <typeparamref name="T"/> on a carrier from the "NPCObject" pool, not yet registered; none without a carrier.</summary>
    public T? CreateNpc<T>(NPCData npcData, Transform? parent) where T : NPCView, new()
    {
        GameObject? carrier = objMgr?.Get(PoolNames.NPC);
        if (carrier == null)
        {
            return null;
        }
        carrier.transform.SetParent(parent, false);
        carrier.transform.localScale = Vector3.One;
        carrier.transform.localPosition = Vector3.Zero;
        carrier.SetActive(true);
        var view = new T { NpcData = npcData };
        ViewObject viewObject = carrier.GetComponent<ViewObject>() ?? carrier.AddComponent<ViewObject>();
        viewObject.BindView((INPCView)view);
        return view;
    }

    /// <summary>Disposes the unit's view, gives its carrier back to the pool and unregisters the id.</summary>
    public void RemoveNpc<T>(long npcid) where T : NPCView
    {
        if (GetNpc(npcid) is NPCView view)
        {
            view.OnDispose();
            objMgr?.Release(view.gameObject);
        }
        RemoveNpc(npcid);
    }
}
