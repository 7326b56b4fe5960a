using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>A layered fill bar, such as a health bar.</summary>
public class CMultiProgressBar : Zanvoria.Engine.Behaviour
{
}
