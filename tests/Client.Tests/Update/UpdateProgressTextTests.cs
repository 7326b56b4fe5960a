using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

public sealed class UpdateProgressTextTests
{
    [Theory]
    [InlineData(2.4f / 1024f, 2.4f / 1024f, "2.4 KB / 2.4 KB")]
    [InlineData(0f, 500f / 1024f, "0.0 KB / 500.0 KB")]
    [InlineData(1f, 1.5f, "1.00/1.50M")]
    [InlineData(0.25f, 3.5f, "0.25/3.50M")]
    public void SmallUpdatesShowInKilobytes(float downloadedMB, float totalMB, string expected) =>
        Assert.Equal(expected, UpdateManager.ProgressText(downloadedMB, totalMB));
}
