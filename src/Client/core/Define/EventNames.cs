/*
 * Keeps the battle event names in one place, so that code raising an event and code listening for
 * it can share a constant instead of repeating the text.
 */
namespace ZanClient.Define;

/// <summary>Names of the battle events on the event bus. All members are constant; an instance (the scripts may make one) carries nothing.</summary>
public sealed class EventNames
{
    /// <summary>
    /// Each value is the constant's name without "Ev", as EvNpcMove gives "NpcMove". The compiler
    /// copies constants into the assemblies that use them, so those need rebuilding when a value
    /// changes.
    /// </summary>
    public const string EvLogicUpdate = "LogicUpdate";
    public const string EvNpcSpawn = "NpcSpawn";
    public const string EvNpcSpawnOK = "NpcSpawnOK";
    public const string EvEnterScene = "EnterScene";
    public const string EvBeginPlay = "BeginPlay";
    public const string EvMoveCamera = "MoveCamera";
    public const string EvNpcSkillAttack = "NpcSkillAttack";
    public const string EvNpcSkillAttackOK = "NpcSkillAttackOK";
    public const string EvNpcDeath = "NpcDeath";
    public const string EvEnterDungeon = "EnterDungeon";
    public const string EvEnterDungeonOK = "EnterDungeonOK";
    public const string EvBattleStart = "BattleStart";
    public const string EvBattleEnd = "BattleEnd";
    public const string EvChooseNpc = "ChooseNpc";
    public const string EvNpcMove = "NpcMove";
    public const string EvNpcMoveOK = "NpcMoveOK";
    public const string EvNpcFaceDir = "NpcFaceDir";
    public const string EvNpcShow = "NpcShow";
    public const string EvNpcShowOK = "NpcShowOK";
    public const string EvShowDialog = "ShowDialog";
}
