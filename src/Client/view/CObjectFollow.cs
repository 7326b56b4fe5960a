using Zanvoria.Engine;

namespace ZanClient.Component;

/// <summary>Keeps listed objects following their targets.</summary>
public class CObjectFollow : Zanvoria.Engine.Behaviour
{
}
