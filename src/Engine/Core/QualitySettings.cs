namespace Zanvoria.Engine;

/// <summary>Rendering quality switches.</summary>
public static class QualitySettings
{
    /// <summary>0: no vertical sync; 1 or more: present every that many vertical blanks.</summary>
    public static int vSyncCount { get; set; }
}
