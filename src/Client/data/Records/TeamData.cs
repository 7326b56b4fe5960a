namespace ZanClient.Data;

/// <summary>A team.</summary>
public class TeamData
{
}
