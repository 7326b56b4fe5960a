/*
 * Checks the serializer that GameSilo.StateSerializer builds from the silo's own binary and JSON
 * serializers. One filled PlayerState is stored in both forms, and both are read back through that
 * same serializer, so rows already stored as JSON stay readable while new ones are written in
 * binary.
 */
using Microsoft.Extensions.DependencyInjection;
using Orleans.Storage;
using Zanvoria.GameServer.Grains;

namespace Zanvoria.GameServer.Tests;

public class StateSerializerTests(GrainCluster cluster) : IClassFixture<GrainCluster>
{
    [Fact]
    public void Cluster_state_is_written_in_binary_and_a_row_an_earlier_server_wrote_as_json_still_reads()
    {
        IServiceProvider services = cluster.Cluster.GetSiloServiceProvider();
        var json = services.GetRequiredService<IGrainStorageSerializer>();
        IGrainStorageSerializer state = GameSilo.StateSerializer(services.GetRequiredService<Orleans.Serialization.Serializer>(), json);
        var kept = new PlayerState { CredentialHashes = [[1, 2, 3]], Profile = [4, 5], CreatedUtc = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc) };
        kept.Battles[7] = new BattleRecord { Id = 7, Dungeon = 2, Seed = 99, Settled = true, Verdict = [6], Heroes = [new HeroFigures(1, 100, 20, 10, 5, 7)] };

        BinaryData binary = state.Serialize(kept);
        // A JSON object starts with '{', so a different first byte shows the state did not go out
        // as JSON.
        Assert.NotEqual((byte)'{', binary.ToArray()[0]);
        foreach (BinaryData stored in new[] { binary, json.Serialize(kept) })
        {
            PlayerState read = state.Deserialize<PlayerState>(stored)!;
            Assert.Equal(kept.CredentialHashes[0], read.CredentialHashes.Single());
            Assert.Equal(kept.Profile, read.Profile);
            Assert.Equal(kept.CreatedUtc, read.CreatedUtc);
            BattleRecord battle = read.Battles[7];
            // The tuple compares the hero entry as a whole along with the scalar fields, and
            // Single() also fails if a hero was lost or doubled.
            Assert.Equal((2u, 99ul, true, kept.Battles[7].Heroes[0]), (battle.Dungeon, battle.Seed, battle.Settled, battle.Heroes.Single()));
        }
    }
}
