using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>A text widget carrying a key for the templates.</summary>
public class CText : Text
{
    /// <summary>The templates' key of this text; the client itself does not read it.</summary>
    public string guid = "";
}
