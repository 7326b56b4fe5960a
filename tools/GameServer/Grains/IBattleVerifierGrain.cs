namespace Zanvoria.GameServer.Grains;

/// <summary>Replays battle reports with the rules; stateless, so replays run beside the players' grains on any silo.</summary>
[Alias("zanvoria.IBattleVerifierGrain")]
public interface IBattleVerifierGrain : IGrainWithIntegerKey
{
    [Alias("Verify")]
    Task<Verdict> Verify(uint dungeon, ulong seed, [Immutable] List<HeroFigures> heroes, [Immutable] byte[] report);
}
