namespace ZanClient.Data;

/// <summary>The client's scene levels.</summary>
public enum LevelType : int
{
    Init = 0,
    Login = 1,
    Loader = 2,
    Main = 3,
    Battle = 4,
}
