namespace ZanClient.Manager;

public class LuaManager : BaseManager
{
    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Calls a script function by its dotted name; null when it does not exist.</summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        return null;
    }
}
