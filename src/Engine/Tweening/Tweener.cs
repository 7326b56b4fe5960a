namespace Zanvoria.Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/>, read and written through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween
    where T : struct
{
    private Func<T>? getter;
    private Action<T>? setter;
    private T endValue;
    private bool relative;

    /// <summary>The value the tween read when it started.</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the tween ends on (the start value plus the offset, for a relative tween that has started).</summary>
    public T EndValue => endValue;

    /// <summary>End value minus start value, known once the tween has started.</summary>
    public T ChangeValue { get; private set; }

    /// <summary>Rounds every written value to whole units.</summary>
    public bool Snapping { get; private set; }

    internal void SetValues(Func<T> get, Action<T> set, T end)
    {
        getter = get;
        setter = set;
        endValue = end;
        relative = false;
        Snapping = false;
    }

    private protected abstract T Add(T a, T b);

    private protected abstract T Subtract(T a, T b);

    private protected abstract T Scale(T value, float factor);

    private protected abstract T Round(T value);

    private protected sealed override void SetRelativeValue(bool isRelative) => relative = isRelative;

    private protected sealed override void SetSnappingValue(bool snapping) => Snapping = snapping;

    private protected sealed override void Startup()
    {
        StartValue = getter!();
        if (relative)
        {
            endValue = Add(StartValue, endValue);
            relative = false;
        }
        ChangeValue = Subtract(endValue, StartValue);
    }

    private protected sealed override void Apply(float progress, int loopIndex)
    {
        var change = ChangeValue;
        var value = Add(StartValue, Scale(change, progress));
        // Incremental cycles start where the previous one ended.
        if (LoopType == LoopType.Incremental && loopIndex > 0)
            value = Add(value, Scale(change, loopIndex));
        setter!(Snapping ? Round(value) : value);
    }

    private protected sealed override void ClearValues()
    {
        getter = null;
        setter = null;
        endValue = default;
        StartValue = default;
        ChangeValue = default;
        relative = false;
        Snapping = false;
    }
}
