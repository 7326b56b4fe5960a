using Zanvoria.Engine;

namespace Zanvoria.Desktop.Tests;

public class LocalServersTests
{
    // A rebuild publishes new tables to the server folder only; the installed game's packaged copy stays as
    // it was first installed, and a server judging by it refuses reports played by the updated rules.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGameServerJudgesByThePublishedTablesWhenThereAreAny(bool published)
    {
        string server = Directory.CreateTempSubdirectory("zv-server").FullName;
        try
        {
            if (published)
                Directory.CreateDirectory(Path.Combine(server, "Tables"));

            string folder = LocalServers.TablesFolderFor(server);

            Assert.Equal(published ? server + "/" : Application.StreamingAssetsPath + "/", folder);
        }
        finally
        {
            Directory.Delete(server, true);
        }
    }
}
