using Zanvoria.Engine;

public sealed partial class ManagementCenter
{
    private static GameObject? _managerObject;
    private static Main? _main;

    /// <summary>The scene object tagged "GameManager", cached while it exists.</summary>
    public static GameObject? managerObject
    {
        get
        {
            if (_managerObject == null || !_managerObject.IsAlive)
            {
                _managerObject = GameObject.FindWithTag("GameManager");
            }
            return _managerObject;
        }
    }

    /// <summary>The <see cref="Main"/> component of <see cref="managerObject"/>, cached while it exists.</summary>
    public static Main? main
    {
        get
        {
            if (_main == null || !_main.IsAlive)
            {
                _main = managerObject?.GetComponent<Main>();
            }
            return _main;
        }
    }

    internal static void ClearCaches()
    {
        _managerObject = null;
        _main = null;
    }
}
