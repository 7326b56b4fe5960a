namespace ZanClient.Data;

/// <summary>One skill use, handed to the frame-action callbacks of a unit view.</summary>
public class FrameActionData
{
    public long currHp;
    public long maxHp;
    /// <summary>The damage number.</summary>
    public int amount;
    public bool bPlaySound;
    public FrameActionType type;
    public SkillParamData skillParams = new();
    public string animClipName = "";
    /// <summary>The target unit view.</summary>
    public object? target;
}
