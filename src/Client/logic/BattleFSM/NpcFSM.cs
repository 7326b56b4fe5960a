namespace ZanClient.Logic.FSM;

/// <summary>A unit's own machine, moving between idle, attack and death; its store holds "mynpcId" and "targetId".</summary>
public class NpcFSM : GameFSM
{
    public void OnUpdate(float deltaTime) => OnExecute(deltaTime);
}
