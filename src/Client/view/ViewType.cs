/*
 * Names a ViewObject's kind: Role until an effect or bullet binds.
 */
namespace ZanClient.View;

public enum ViewType
{
    Role = 0,
    Animal = 1,
    Bullet = 2,
    Effect = 3,
}
