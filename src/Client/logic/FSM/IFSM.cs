namespace ZanClient.Component.FSM;

/// <summary>A state machine, as its states see it.</summary>
public interface IFSM
{
}
