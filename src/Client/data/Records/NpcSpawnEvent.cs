namespace ZanClient.Data;

/// <summary>Payload of a unit's spawn.</summary>
public class NpcSpawnEvent : GameEventBase
{
    public bool isShowHUD;
    public NPCData? npcData;
}
