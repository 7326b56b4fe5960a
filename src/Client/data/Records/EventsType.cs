namespace ZanClient.Data;

/// <summary>The kinds of scene event in a map's or dungeon's event list.</summary>
public enum EventsType : byte
{
    None = 0,
    SpawnHero = 1,
    SpawnEnemy = 2,
    EnterDungeon = 3,
    ShowDialog = 4,
    MoveCamera = 5,
    MoveNpc = 6,
    LoadScene = 7,
    StartFight = 8,
}
