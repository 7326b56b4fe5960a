using System.Globalization;
using System.Numerics;
using ZanClient.Component;
using ZanClient.Data;
using ZanClient.HUD;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;

namespace ZanClient.View;

/// <summary>
/// A battle unit on screen: loads its role's art, plays its clips, shows, moves and turns, runs its attacks frame by
/// frame (RoleView.Attack.cs) and fades out on death.
/// </summary>
public partial class RoleView : NPCView
{
    private CSwf? swf;
    private int oldSortingOrder;
    private Vector3 oldPos;
    private RoleData? roleData;
    private HUDObject? mhudObj;
    private VectorClipRenderer? swfClip;
    private MeshRenderer? render;
    private bool bRunning;
    private Tween? moveTweener;
    private bool disposed;
    private readonly Action<string> playingClipOK;
    private readonly Action<uint, object?> frameAction;

    public RoleView()
    {
        playingClipOK = OnPlayingClipOK;
        frameAction = OnFrameAction;
    }

    /// <summary>Told why an awaited completion will never come (no role record or template, no skill).</summary>
    internal Action<string>? unanswered;

    /// <summary>The unit's head-up display, or none.</summary>
    internal HUDObject? Hud => mhudObj;

    public override void Initialize(NPCData npcData, Vector3 pos, Action? initOK = null)
    {
        base.Initialize(npcData, pos, initOK);
        roleData = configMgr.GetRoleData(npcData.roleid);
        if (roleData == null)
        {
            Fail("no role record " + npcData.roleid + " for unit " + npcData.npcid);
            return;
        }
        PreloadSounds(roleData);
        CreateNpcObject(npcData.roleid.ToString(CultureInfo.InvariantCulture), pos, new Vector2(roleData.scale.X, roleData.scale.Y), carrier =>
        {
            swf = roleObject!.GetComponent<CSwf>();
            swf?.AddStopPlayingListener(playingClipOK);
            render = roleObject.GetComponent<MeshRenderer>();
            swfClip = roleObject.GetComponent<VectorClipRenderer>();
            carrier.SetActive(false);
            carrier.transform.position = pos;
            initOK?.Invoke();
        }, Fail);
    }

    /// <summary>Starts the idle clip and, when asked, the head-up display.</summary>
    public void SpawnNpcObject(bool initHUD, string layerName)
    {
        if (gameObject == null)
        {
            return;
        }
        if (layerName != "Default")
        {
            ZanClient.Extensions.TransformExtensions.SetLayer(gameObject, layerName);
        }
        PlayRoleAnim("idle", true);
        if (initHUD)
        {
            mhudObj = Util.AddHudObject(gameObject);
            mhudObj?.InitHud(roleData?.nick ?? "", NpcData?.npcType ?? NpcType.Hero);
        }
    }

    /// <summary>Reveals the unit, dropping it in from three units above over <paramref name="time"/> seconds.</summary>
    public void ShowNpc(float time, Action? initOK = null)
    {
        if (gameObject == null)
        {
            return;
        }
        gameObject.SetActive(true);
        Vector3 p = gameObject.transform.position;
        if (swfClip != null)
        {
            swfClip.sortingOrder = (int)p.Z + 1;
        }
        if (time > 0f)
        {
            gameObject.transform.position = new Vector3(p.X, p.Y + 3f, p.Z);
            gameObject.transform.DOMoveY(p.Y, time).SetEase(Ease.InExpo).OnComplete(() => OnShowNpcOK(initOK));
        }
        else
        {
            initOK?.Invoke();
        }
    }

    public void PlayRoleAnim(string clip, bool isLoopPlay = false) => swf?.PlaySwfClip(clip, isLoopPlay);

    /// <summary>Runs to <paramref name="value"/>; a move replaced by a later one never calls its <paramref name="moveOK"/>.</summary>
    internal void MoveTo(long npcid, Vector3 value, float time, Action<long>? moveOK)
    {
        if (gameObject == null)
        {
            return;
        }
        bRunning = true;
        PlayRoleAnim("run", true);
        moveTweener?.Kill(false);
        moveTweener = gameObject.transform.DOMove(value, time).SetEase(Ease.Linear).OnComplete(() =>
        {
            bRunning = false;
            moveTweener = null;
            PlayRoleAnim("idle", true);
            moveOK?.Invoke(npcid);
        });
    }

    /// <summary>Faces right when the unit's formation x is at or left of <paramref name="pos"/>, else left.</summary>
    public void LookAt(Vector3 pos)
    {
        if (NpcData != null)
        {
            SetFacing(NpcData.position.X <= pos.X ? FaceDir.Right : FaceDir.Left);
        }
    }

    public void SetFaceDir(FaceDir dir) => SetFacing(dir);

    /// <summary>
    /// The unit's drawn figure in window pixels (x right, y up from the bottom-left) as the main camera shows it, for
    /// a screen to frame the unit; an empty rectangle while the figure is not drawn.
    /// </summary>
    public Rect FigureOnScreen()
    {
        Camera? camera = Camera.main;
        if (render == null || !EngineObject.Exists(render) || camera == null)
        {
            return default;
        }
        Bounds figure = render.bounds;
        if (figure.size == Vector3.Zero)
        {
            return default;
        }
        Vector3 low = camera.WorldToScreenPoint(figure.min), high = camera.WorldToScreenPoint(figure.max);
        return Rect.MinMaxRect(MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y), MathF.Max(low.X, high.X), MathF.Max(low.Y, high.Y));
    }

    /// <summary>Fades the unit out, removes its art and head-up display, then calls <paramref name="execOK"/>.</summary>
    public void OnNpcDeath(Action? execOK)
    {
        string carrierName = gameObject?.name ?? "";
        if (EngineObject.Exists(swfClip))
        {
            VectorClipRenderer clip = swfClip!;
            Color from = clip.tint;
            TweenService.To(() => clip.tint, c => clip.tint = c, new Color(from.r, from.g, from.b, 0f), 1.0f)
                .SetTarget(clip)
                .OnComplete(() => FinishDeath(carrierName, execOK));
        }
        else
        {
            FinishDeath(carrierName, execOK);
        }
    }

    /// <summary>
    /// Unsubscribes from the clip player and stops the unit's tweens. A unit removed before its death also loses its
    /// art and HUD here, so its carrier goes back to the pool bare.
    /// </summary>
    public override void OnDispose()
    {
        disposed = true;
        base.OnDispose();
        if (EngineObject.Exists(roleObject))
        {
            OnNpcDeath();
        }
        if (mhudObj != null)
        {
            Util.RemoveHudObject(gameObject?.name ?? "");
            mhudObj = null;
        }
        swf?.RemoveStopPlayingListener(playingClipOK);
        moveTweener?.Kill(false);
        moveTweener = null;
        if (gameObject != null)
        {
            gameObject.transform.DOKill();
        }
    }

    private void SetFacing(FaceDir dir)
    {
        if (!EngineObject.Exists(roleObject))
        {
            return;
        }
        Vector3 s = roleObject!.transform.localScale;
        float x = MathF.Abs(s.X);
        roleObject.transform.localScale = new Vector3(dir == FaceDir.Left ? x : -x, s.Y, s.Z);
    }

    private void OnShowNpcOK(Action? initOK)
    {
        PlayNpcSpawnSound("20000");
        initOK?.Invoke();
    }

    private void FinishDeath(string carrierName, Action? execOK)
    {
        OnNpcDeath();
        Util.RemoveHudObject(carrierName);
        mhudObj = null;
        execOK?.Invoke();
    }

    private void OnPlayingClipOK(string clip)
    {
        if (clip == "attack" || clip == "skill")
        {
            OnNpcSkillAttackOK();
            PlayRoleAnim("idle", true);
        }
        else if (clip == "beAttacked" && !bRunning)
        {
            PlayRoleAnim("idle", true);
        }
        Log.Info("OnPlayingClipOK::>>" + (gameObject?.name ?? "") + " " + clip);
    }

    /// <summary>Reports why an awaited completion will not come: to whoever waits on it, or else to the log.</summary>
    private void Fail(string reason)
    {
        if (unanswered != null)
        {
            unanswered(reason);
        }
        else
        {
            Log.Error("RoleView: " + reason);
        }
    }
}
