namespace ZanClient.Data;

/// <summary>The actions a skill fires at given frames after it starts.</summary>
public enum SkillFrameType : byte
{
    Anim = 0,
    Effect = 1,
    Bullet = 2,
    Sound = 3,
    Health = 4,
    DamageNum = 5,
    BeAttack = 6,
}
