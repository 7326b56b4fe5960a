/*
 * Runs one effect from pooled art on a pooled carrier and ends it when the art reports that it has
 * finished. The view needs Initialize before OnAwake, which is why EffectManager.Create activates
 * the carrier last. OnAwake takes the art, subscribes to its clip player or sprite animation and
 * may start a sound. The art's callback leads to End, which destroys viewObject, while OnDispose
 * does the cleanup and removes the view from the manager's table.
 */
using System.Globalization;
using System.Numerics;
using ZanClient.Component;
using ZanClient.Data;
using ZanClient.Extensions;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace ZanClient.View;

/// <summary>An effect playing once at a point (a vector clip or a sprite animation), optionally with its sound; it ends when its art does.</summary>
public class EffectView : ObjectView
{
    private long objid;
    private CAnimActor? antActor;
    private GameObject? gameObj;
    private CSwf? swf;
    private bool isPlaySound;
    private EffectData? data;
    private Vector3 spawnPos;
    private bool disposed;
    /// <summary>
    /// Both delegates are made once in the constructor, so OnDispose removes the same instances
    /// that OnAwake added.
    /// </summary>
    private readonly Action<string> swfStopped;
    private readonly CAnimActor.AnimationCompleteDelegate actorCompleted;

    public EffectView()
    {
        swfStopped = OnSwfEffectOK;
        actorCompleted = OnActorCompleted;
    }

    public long Id => objid;

    public void Initialize(EffectData data, long id, Vector3 spawnPos, bool bPlaySound)
    {
        objid = id;
        this.data = data;
        this.spawnPos = spawnPos;
        isPlaySound = bPlaySound;
    }

    public override void OnAwake()
    {
        if (gameObject == null)
        {
            return;
        }
        // The pool is looked up by the record's name; a missing record and an empty pool both
        // leave null and take the same early exit below.
        gameObj = data == null ? null : objMgr?.Get(data.name);
        gameObject.name = "Effect_" + objid.ToString(CultureInfo.InvariantCulture);
        gameObject.transform.position = spawnPos;
        if (gameObj == null)
        {
            // No art to play (its pool is not loaded yet, or all ten are playing): the effect ends at once.
            Log.Warning("Effect_" + objid + ": no art object in pool " + (data?.name ?? "(no record)"));
            End();
            return;
        }
        gameObj.transform.SetParent(gameObject.transform, false);
        // The record cannot be null here, because without one no art would have been fetched and
        // the method would have returned.
        gameObj.transform.localScale = data!.scale;
        gameObj.transform.localPosition = Vector3.Zero;
        gameObj.SetLayer("Default");
        gameObj.SetActive(true);
        switch (data.type)
        {
            case EffectType.Flash:
                swf = gameObj.GetComponent<CSwf>();
                if (swf == null)
                {
                    Log.Warning(gameObject.name + ": the art of effect " + data.name + " has no clip player");
                    End();
                    return;
                }
                // Subscribed before the play starts, so that its stop cannot be missed; the false
                // asks for a single play.
                swf.AddStopPlayingListener(swfStopped);
                swf.PlayDefault(false);
                break;
            case EffectType.Sprite:
                SpriteRenderer? sprite = gameObj.GetComponent<SpriteRenderer>();
                if (sprite != null)
                {
                    sprite.sortingOrder = LayerMask.NameToLayer("Effect");
                    sprite.sortingLayerName = "Effect";
                }
                antActor = gameObj.GetComponent<CAnimActor>();
                if (antActor == null)
                {
                    Log.Warning(gameObject.name + ": the art of effect " + data.name + " has no sprite animation");
                    End();
                    return;
                }
                // Slows the actor's base rate of 29 sprites per second to 23.2 at a global time
                // factor of 1.
                antActor.timeScale = 0.8f;
                // The actor raises completion only when it wraps, so the effect ends after the
                // first pass and relies on the art having loop switched on.
                antActor.AddAnimationCompleteListener(actorCompleted);
                break;
        }
        // A record that names no sound has none to play; asking for "Audios/" alone would be a failed load.
        if (isPlaySound && !string.IsNullOrEmpty(data.sound))
        {
            // Reached only when the art was found and has its player; the early returns above end
            // the effect silently.
            soundMgr?.Play("Audios/" + data.sound);
        }
    }

    public void OnSwfEffectOK(string obj) => End();

    public void OnActorCompleted(CAnimActor aActor, string aAnimationName) => End();

    /// <summary>Unsubscribes from the art and gives it and the carrier back to their pools; runs once.</summary>
    public override void OnDispose()
    {
        if (disposed)
        {
            return;
        }
        // Set before any cleanup, so a repeated or nested call returns at once and nothing is
        // released to a pool twice.
        disposed = true;
        base.OnDispose();
        // The art goes back to a pool and may serve another effect, so the listeners must come off
        // before the release; otherwise this finished view would be called for someone else's
        // play.
        antActor?.RemoveAnimationCompleteListener(actorCompleted);
        swf?.RemoveStopPlayingListener(swfStopped);
        antActor = null;
        swf = null;
        if (gameObj != null)
        {
            objMgr?.Release(gameObj);
            gameObj = null;
        }
        if (gameObject != null)
        {
            objMgr?.Release(gameObject);
        }
        data = null;
        // The id outlives the cleared fields and is the key under which EffectManager.Create
        // stored the view; without this call ActiveCount would go on counting it.
        effectMgr?.Forget(objid);
    }

    private void End()
    {
        // The check lets a late or second completion arrive harmlessly after the object has gone.
        if (EngineObject.Exists(viewObject))
        {
            EngineObject.Destroy(viewObject);
        }
    }
}
