/*
 * Holds what the unit views share and loads a role's art beneath a pooled carrier.
 * ViewObject.BindView sets gameObject and viewObject, so binding has to come before
 * CreateNpcObject, whose callback parents the art to that carrier. The lifecycle hooks are empty
 * here for subclasses to override. OnNpcDeath removes the art alone and leaves the carrier to
 * NPCManager.
 */
using System.Globalization;
using System.Numerics;
using ZanClient.Data;
using ZanClient.Manager;
using Zanvoria.Engine;

namespace ZanClient.View;

/// <summary>What every unit view shares: the pooled carrier, the role's art under it and the unit's data.</summary>
public class NPCView : BaseBehaviour, INPCView
{
    public GameObject? gameObject;
    public ViewObject? viewObject;
    protected GameObject? roleObject;
    /// <summary>
    /// One-shot completions by key; RoleView stores an attack's completion here and takes it out
    /// before running it.
    /// </summary>
    protected readonly Dictionary<string, Action> actActions = new(StringComparer.Ordinal);
    private NPCData? npcData;

    public NPCData? NpcData
    {
        get => npcData;
        set => npcData = value;
    }

    public virtual void OnAwake()
    {
    }

    public virtual void Initialize(NPCData npcData, Vector3 spawnPos, Action? initOK = null)
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnDispose()
    {
    }

    /// <summary>
    /// Loads the role's template from "Prefabs/Character/" + <paramref name="roleid"/> and puts a copy named
    /// "roleObject" under the carrier; without a template nothing further happens but <paramref name="loadFailed"/>.
    /// </summary>
    protected void CreateNpcObject(string roleid, Vector3 pos, Vector2 scale, Action<GameObject>? loadOK, Action<string>? loadFailed = null)
    {
        ResourceManager? res = resMgr;
        if (res == null)
        {
            loadFailed?.Invoke("no ResourceManager is registered; role " + roleid + " cannot load");
            return;
        }
        res.LoadAssetAsync<GameObject>("Prefabs/Character/" + roleid, [roleid], objs =>
        {
            if (objs.Length == 0 || objs[0] is not GameObject template || !template.IsAlive)
            {
                loadFailed?.Invoke("role template " + roleid + " is missing from its bundle Prefabs/Character/" + roleid);
                return;
            }
            // The carrier may be gone by the time the load answers; the callback then ends without
            // calling either delegate.
            if (!EngineObject.Exists(gameObject))
            {
                return;
            }
            // Unit 7 gives "user_7"; RoleView passes this name to Util.RemoveHudObject when the
            // display goes.
            gameObject!.name = "user_" + (npcData?.npcid ?? 0).ToString(CultureInfo.InvariantCulture);
            gameObject.transform.position = pos;
            GameObject art = EngineObject.Instantiate(template);
            art.name = "roleObject";
            art.transform.SetParent(gameObject.transform, false);
            art.transform.localPosition = Vector3.Zero;
            art.transform.localScale = new Vector3(scale.X, scale.Y, 0f);
            art.transform.localEulerAngles = Vector3.Zero;
            // Set before loadOK runs, because RoleView's callback reads its components from
            // roleObject straight away.
            roleObject = art;
            loadOK?.Invoke(gameObject);
        });
    }

    protected void PlayNpcSpawnSound(string audioName) => soundMgr?.Play("Audios/" + audioName);

    protected void OnNpcDeath()
    {
        if (EngineObject.Exists(roleObject))
        {
            EngineObject.Destroy(roleObject);
        }
        // Cleared even if the art was already destroyed, so a repeated call does nothing more.
        roleObject = null;
    }
}
