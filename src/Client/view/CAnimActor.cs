using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;

namespace ZanClient.Component;

/// <summary>Shows named sprite sequences one sprite after another on the object's sprite renderer.</summary>
public class CAnimActor : Zanvoria.Engine.Behaviour
{
    public string? initialAnimation;
    public AntAnimation[] animations = [];
    public float timeScale = 1f;
    public bool reverse;
    public bool loop = true;
    public float loopDelay;

#pragma warning disable CS0067 // raised once the frame algorithm lands
    private event AnimationCompleteDelegate? EventAnimationComplete;
#pragma warning restore CS0067

    public delegate void AnimationCompleteDelegate(CAnimActor aActor, string aAnimationName);

    public void AddAnimationCompleteListener(AnimationCompleteDelegate listener) => EventAnimationComplete += listener;

    public void RemoveAnimationCompleteListener(AnimationCompleteDelegate listener) => EventAnimationComplete -= listener;

    public int TotalFrames => throw new NotImplementedException();

    public bool IsPlaying => throw new NotImplementedException();

    public bool JustFinished => throw new NotImplementedException();

    public string AnimationName
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    public int CurrentFrame => throw new NotImplementedException();

    public void SwitchAnimation(string aAnimationName) => throw new NotImplementedException();

    public void Play() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    public void GotoAndStop(int aFrame) => throw new NotImplementedException();

    public void GotoAndPlay(int aFrame) => throw new NotImplementedException();

    /// <summary>One named sprite sequence.</summary>
    public struct AntAnimation
    {
        public string name;
        public Sprite[] frames;
    }
}
