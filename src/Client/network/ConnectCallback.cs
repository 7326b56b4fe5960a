namespace ZanClient.Manager;

/// <summary>
/// The script function given to <see cref="NetworkManager.Connect"/>, called as connectOK(luaClass, reason):
/// no reason when the connection was made, otherwise the disconnect reason's name.
/// </summary>
public delegate void ConnectCallback(object? luaClass, string? disReason);
