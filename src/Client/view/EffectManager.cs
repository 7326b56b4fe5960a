using System.Globalization;
using System.Numerics;
using ZanClient.Data;
using ZanClient.Define;
using ZanClient.View;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>Plays effects by id: each an <see cref="EffectView"/> on a pooled carrier with art from its record's pool.</summary>
public class EffectManager : BaseManager
{
    private static long objId;
    private readonly Dictionary<long, EffectView> mEffects = new();

    /// <summary>The effects playing.</summary>
    public int ActiveCount => mEffects.Count;

    /// <summary>Requests every effect record's art; each art pool is made when its template arrives.</summary>
    public override void Initialize()
    {
        ArtPools.Request(configMgr.GetEffectList(), "Prefabs/Effect/", "EffectManager");
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>An effect playing at <paramref name="spawnPos"/>; none without a record or a free carrier.</summary>
    public EffectView? Create(uint effectId, Vector3 spawnPos, bool bPlaySound)
    {
        EffectData? data = configMgr.GetEffectData(effectId.ToString(CultureInfo.InvariantCulture));
        if (data == null)
        {
            Log.Error("EffectManager.Create: no effect record " + effectId);
            return null;
        }
        GameObject? carrier = BattleCarriers.Take(PoolNames.EFFECT, battleScene);
        if (carrier == null)
        {
            return null;
        }
        var view = new EffectView();
        view.Initialize(data, ++objId, spawnPos, bPlaySound);
        BattleCarriers.Bind(carrier, view);
        mEffects.Add(view.Id, view);
        carrier.SetActive(true);
        return view;
    }

    /// <summary>Forgets an effect that has ended, so the table holds only those playing.</summary>
    internal void Forget(long id) => mEffects.Remove(id);
}
