using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>An on-screen frame-rate counter.</summary>
public class CFPSDisplay : Zanvoria.Engine.Behaviour
{
}
