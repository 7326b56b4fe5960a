namespace ZanClient.Data;

/// <summary>One skill of a role: what it fires and at which frames.</summary>
public class SkillData
{
    public SkillParamData skillParams = new();
    /// <summary>Key: a SkillFrameType value; value: the frame after the skill starts at which that action fires.</summary>
    public Dictionary<uint, uint> frameDatas = new();
}
