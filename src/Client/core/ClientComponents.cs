using Zanvoria.Engine.Serialization;

/// <summary>Makes the client's scene components known to the scene and template loader.</summary>
public static class ClientComponents
{
    public static void Register() => ComponentTypes.RegisterAssembly(typeof(ClientComponents).Assembly);
}
