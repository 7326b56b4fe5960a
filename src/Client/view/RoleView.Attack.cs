using System.Globalization;
using System.Numerics;
using ZanClient.Data;
using ZanClient.HUD;
using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Tweening;

namespace ZanClient.View;

public partial class RoleView
{
    private const string AttackKey = "attack";
    /// <summary>The hit sound of a skill that names none of its own.</summary>
    private const string PlainHitSound = "Hit_Attack1";
    private const float MinLungeDistance = 0.7f;
    /// <summary>The room left between an attacker that steps in and its target.</summary>
    private const float LungeGap = 0.1f;
    /// <summary>How far a melee swing reaches past the attacker's standing figure.</summary>
    private const float SwingRoom = 0.7f;
    /// <summary>How far above the top of its display (or of its art without one) a unit's damage numbers start.</summary>
    private const float NumberLift = 0.25f;

    /// <summary>One attack on <paramref name="targetValue"/>; <paramref name="execOK"/> runs once the clip has ended and the attacker is back.</summary>
    public void NpcSkillAttack(RoleView targetValue, NpcSkillAttackEvent data, Action? execOK)
    {
        if (gameObject == null)
        {
            return;
        }
        oldSortingOrder = swfClip?.sortingOrder ?? 0;
        if (execOK != null)
        {
            actActions[AttackKey] = execOK;
        }
        else
        {
            actActions.Remove(AttackKey);
        }
        oldPos = gameObject.transform.position;
        if (!data.bMoveToTarget)
        {
            NpcSkillAttackInternal(targetValue, data);
            return;
        }
        if (swfClip != null)
        {
            swfClip.sortingOrder = 100;
        }
        Vector3 dest = targetValue.NpcData?.position ?? targetValue.gameObject?.transform.position ?? oldPos;
        // Beside the target, not on it: at least the usual lunge distance, further when the two figures would overlap.
        bool fromLeft = dest.X > gameObject.transform.position.X;
        float? beside = targetValue.StandBesideX(this, dest, fromLeft);
        dest.X = fromLeft ? MathF.Min(dest.X - MinLungeDistance, beside ?? float.MaxValue) : MathF.Max(dest.X + MinLungeDistance, beside ?? float.MinValue);
        // Beside its target the attacker's display would cover the target's: the acting marker says who it is meanwhile.
        ShowHud(false);
        gameObject.transform.DOMove(dest, 0.2f).OnComplete(() => NpcSkillAttackInternal(targetValue, data));
    }

    private void NpcSkillAttackInternal(RoleView target, NpcSkillAttackEvent evData)
    {
        string clipName = evData.bUseSkill ? "skill" : AttackKey;
        // Null both when the role record is absent and when it lacks this skill; either way the
        // attack ends in Fail.
        SkillData? skill = roleData?.skills.GetValueOrDefault(clipName);
        if (skill == null)
        {
            Log.Colored("!!!NpcSkillAttackInternal:>>" + NpcData?.npcid + " " + target.NpcData?.npcid + " " + (evData.bUseSkill ? "True" : "False"), Color.red);
            Fail("role " + NpcData?.roleid + " has no \"" + clipName + "\" skill");
            return;
        }
        if (skill.frameDatas == null || !skill.frameDatas.ContainsKey((uint)SkillFrameType.Anim))
        {
            // Without an Anim frame the attack clip never plays, so its end never comes.
            Fail("the \"" + clipName + "\" skill of role " + NpcData?.roleid + " has no frame table with an Anim frame, so its clip never plays");
            return;
        }
        // The target receives the hit's numbers and the attacker's skill parameters, so the hit
        // effect comes from the attacker's skill while its timing comes from the target's own
        // table.
        target.OnTakeDamage(new FrameActionData
        {
            currHp = evData.currHp,
            maxHp = evData.maxHp,
            amount = evData.amount,
            bPlaySound = evData.bPlaySound,
            type = FrameActionType.Passive,
            skillParams = skill.skillParams,
        });
        // Carries the target and clip name but no health figures, since only the passive handlers
        // read those.
        var active = new FrameActionData
        {
            type = FrameActionType.Active,
            skillParams = skill.skillParams,
            target = target,
            bPlaySound = evData.bPlaySound,
            animClipName = clipName,
        };
        timerMgr.CreateTicker(skill.frameDatas, active, frameAction);
    }

    private void OnNpcSkillAttackOK()
    {
        if (gameObject == null)
        {
            return;
        }
        gameObject.transform.DOMove(oldPos, 0.2f).OnComplete(() =>
        {
            ShowHud(true);
            if (actActions.Remove(AttackKey, out Action? done))
            {
                done();
            }
            if (swfClip != null)
            {
                swfClip.sortingOrder = oldSortingOrder;
            }
        });
    }

    /// <summary>The hit side's actions, timed by this unit's own "attack" frame table.</summary>
    private void OnTakeDamage(FrameActionData fad)
    {
        // Read under "attack" even when the attacker used "skill", so both kinds of hit share one
        // timing.
        Dictionary<uint, uint>? frames = roleData?.skills.GetValueOrDefault(AttackKey)?.frameDatas;
        if (frames == null)
        {
            Log.Warning("OnTakeDamage: role " + NpcData?.roleid + " has no \"attack\" frame table; unit " + NpcData?.npcid + " shows no hit");
            return;
        }
        timerMgr.CreateTicker(frames, fad, frameAction);
    }

    private void OnFrameAction(uint actId, object? param)
    {
        // Tickers of a removed unit may still come due; its carrier may already serve another unit.
        if (disposed || param is not FrameActionData fad)
        {
            return;
        }
        // Only the low byte selects the action: 0x0103 and 0x0003 both give 3.
        var action = (SkillFrameType)(actId & 0xFF);
        if (fad.type == FrameActionType.Active)
        {
            // Passive actions met here are ignored, as active ones are in the other branch, which
            // lets a single "attack" table serve a unit both as attacker and as target.
            switch (action)
            {
                case SkillFrameType.Anim:
                    OnPlayAnim(fad);
                    break;
                case SkillFrameType.Effect:
                    OnPlayEffect(fad);
                    break;
                case SkillFrameType.Bullet:
                    OnFireBullet(fad);
                    break;
                case SkillFrameType.Sound:
                    OnPlaySound(fad);
                    break;
            }
        }
        else if (fad.type == FrameActionType.Passive)
        {
            switch (action)
            {
                case SkillFrameType.Health:
                    OnUpdateHealthBar(fad);
                    break;
                case SkillFrameType.DamageNum:
                    OnPopupFloatingText(fad);
                    break;
                case SkillFrameType.BeAttack:
                    OnBeAttack(fad);
                    break;
            }
        }
    }

    private void OnPlayAnim(FrameActionData fad) => PlayRoleAnim(fad.animClipName, false);

    private void OnPlayEffect(FrameActionData fad)
    {
        // An effectId of 0 means no effect. The effect appears at the target, lifted by half the
        // height of this unit's own art, as HalfHeight reads this unit's renderer.
        if (fad.skillParams.effectId != 0 && fad.target is RoleView target && target.gameObject != null)
        {
            effectMgr?.Create(fad.skillParams.effectId, target.gameObject.transform.position + HalfHeight(), fad.bPlaySound);
        }
    }

    private void OnFireBullet(FrameActionData fad)
    {
        // A bulletId of 0 means no bullet. The shot starts at the attacker's pivot without a lift;
        // only its end point is raised.
        if (fad.skillParams.bulletId != 0 && fad.target is RoleView target && target.gameObject != null && gameObject != null)
        {
            bulletMgr?.Create(fad.skillParams.bulletId, gameObject.transform.position, target.gameObject.transform.position + HalfHeight(), 0.2f);
        }
    }

    /// <summary>The sounds of the role's skills and of their effects are loaded with its view, not on the frame of their first hit.</summary>
    private static void PreloadSounds(RoleData role)
    {
        if (soundMgr == null)
        {
            return;
        }
        foreach (SkillData skill in role.skills.Values)
        {
            soundMgr.Preload(SoundPath(skill.skillParams));
            PreloadEffectSound(skill.skillParams.effectId);
            PreloadEffectSound(skill.skillParams.beAttackEffectId);
        }
    }

    private static void PreloadEffectSound(uint effectId)
    {
        if (effectId != 0 && configMgr.GetEffectData(effectId.ToString(CultureInfo.InvariantCulture)) is { sound: { Length: > 0 } sound })
        {
            soundMgr!.Preload("Audios/" + sound);
        }
    }

    private static string SoundPath(SkillParamData skill) =>
        "Audios/" + (string.IsNullOrEmpty(skill.sound) ? PlainHitSound : skill.sound);

    private void OnPlaySound(FrameActionData fad)
    {
        if (fad.bPlaySound)
        {
            soundMgr?.Play(SoundPath(fad.skillParams));
        }
    }

    private void OnUpdateHealthBar(FrameActionData fad)
    {
        if (EngineObject.Exists(mhudObj))
        {
            // The casts force a fractional result: 30 of 120 fills 0.25 of the bar.
            mhudObj!.SetHealthBarValue((float)fad.currHp / (float)fad.maxHp);
        }
    }

    private void OnPopupFloatingText(FrameActionData fad)
    {
        if (gameObject != null)
        {
            FloatingText.Create(battleScene, HeadPoint(), fad.amount);
        }
    }

    /// <summary>
    /// Where this unit's damage numbers rise from: just above its display, else just above its drawn art, else one
    /// unit above its feet. A number then stays over its own unit, clear of its bars and of the unit standing above it.
    /// </summary>
    private Vector3 HeadPoint()
    {
        Vector3 feet = gameObject!.transform.position;
        if (EngineObject.Exists(mhudObj) && mhudObj!.gameObject.activeInHierarchy && mhudObj.transform is RectTransform display)
        {
            return new Vector3(feet.X, display.GetWorldRect().yMax + NumberLift, feet.Z);
        }
        if (render != null && render.bounds.size != Vector3.Zero)
        {
            return new Vector3(feet.X, render.bounds.max.Y + NumberLift, feet.Z);
        }
        return feet + Vector3.UnitY;
    }

    private void ShowHud(bool on)
    {
        if (EngineObject.Exists(mhudObj))
        {
            mhudObj!.gameObject.SetActive(on);
        }
    }

    private void OnBeAttack(FrameActionData fad)
    {
        // A running unit keeps its run clip when hit; the effect below still appears.
        if (!bRunning)
        {
            PlayRoleAnim("beAttacked", false);
        }
        if (fad.skillParams.beAttackEffectId != 0 && gameObject != null)
        {
            effectMgr?.Create(fad.skillParams.beAttackEffectId, gameObject.transform.position, fad.bPlaySound);
        }
    }

    /// <summary>
    /// Where <paramref name="attacker"/> stands, coming from the left (or the right), for its figure, with room for its
    /// swing, to end just short of this unit's figure and head-up display with this unit at <paramref name="restPos"/>;
    /// null while either figure has not been drawn.
    /// </summary>
    private float? StandBesideX(RoleView attacker, Vector3 restPos, bool fromLeft)
    {
        if (render == null || attacker.render == null || gameObject == null || attacker.gameObject == null)
        {
            return null;
        }
        Bounds mine = render.bounds, theirs = attacker.render.bounds;
        if (mine.size.X <= 0 || theirs.size.X <= 0)
        {
            return null;
        }
        float left = mine.min.X, right = mine.max.X;
        if (EngineObject.Exists(mhudObj) && mhudObj!.gameObject.activeInHierarchy)
        {
            (float hudLeft, float hudRight) = mhudObj.WorldSpan();
            left = MathF.Min(left, hudLeft);
            right = MathF.Max(right, hudRight);
        }
        float shift = restPos.X - gameObject.transform.position.X;
        float attackerX = attacker.gameObject.transform.position.X;
        return fromLeft
            ? left + shift - (theirs.max.X - attackerX) - SwingRoom - LungeGap
            : right + shift + (attackerX - theirs.min.X) + SwingRoom + LungeGap;
    }

    /// <summary>Half this unit's drawn height along the world up axis.</summary>
    private Vector3 HalfHeight() => render != null ? Vector3.UnitY * (render.bounds.size.Y * 0.5f) : Vector3.Zero;
}
