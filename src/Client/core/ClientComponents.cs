using Zanvoria.Engine.Serialization;

/// <summary>Makes the client's scene components known to the scene and template loader, and its settings asset's reader to the resources.</summary>
public static class ClientComponents
{
    public static void Register()
    {
        ComponentTypes.RegisterAssembly(typeof(ClientComponents).Assembly);
        Zanvoria.Engine.Resources.AddJsonContext(GameSettingsContext.Default);
    }
}
