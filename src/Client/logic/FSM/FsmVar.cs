namespace ZanClient.Component.FSM;

/// <summary>
/// A shared wrapper around one machine variable: a state that keeps it sees later in-place changes of
/// <see cref="value"/>, while a later SetVar of the same name stores a new wrapper.
/// </summary>
public class FsmVar<T>
{
    public T value;

    public FsmVar(T value)
    {
        this.value = value;
    }

    public override string? ToString() => value?.ToString();
}
