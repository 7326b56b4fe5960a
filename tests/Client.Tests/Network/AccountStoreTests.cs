using System.Text.Json;
using ZanClient.Network;
using ZanClient.Utility;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Network;

/// <summary>The device's kept credentials: per account, owner-only, replaced in one step, never in the log.</summary>
[Collection(NetworkCollection.Name)]
public sealed class AccountStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zv-accounts-").FullName;
    private readonly string? previousData = Util.DataPathOverride;

    public AccountStoreTests()
    {
        Util.DataPathOverride = folder;
        AccountStore.CommandLineAccount = null;
    }

    private string FilePath => Path.Combine(folder, AccountStore.FileName);

    public void Dispose()
    {
        AccountStore.CommandLineAccount = null;
        Util.DataPathOverride = previousData;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Credentials_are_kept_per_account_and_read_back_by_a_new_start()
    {
        using var log = Log.Capture();
        Assert.Equal("", AccountStore.StartAccount());
        Assert.True(AccountStore.Keep("hero", "secret-of-hero"));
        Assert.True(AccountStore.Keep("勇者", "secret-of-the-other"));
        Assert.True(AccountStore.UseAccount("hero"));

        // Another data folder, then back: the file is read again, as a new start reads it.
        Util.DataPathOverride = Directory.CreateTempSubdirectory("zv-accounts-other-").FullName;
        Assert.Equal("", AccountStore.Credential("hero"));
        Directory.Delete(Util.DataPathOverride, true);
        Util.DataPathOverride = folder;

        Assert.Equal("secret-of-hero", AccountStore.Credential("hero"));
        Assert.Equal("secret-of-the-other", AccountStore.Credential("勇者"));
        Assert.Equal("", AccountStore.Credential("nobody"));
        Assert.Equal("", AccountStore.Credential(null));
        Assert.True(AccountStore.HasCredential("hero"));
        Assert.Equal("hero", AccountStore.StartAccount());
        AccountStore.CommandLineAccount = "picked";
        Assert.Equal("picked", AccountStore.StartAccount());

        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secret", StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        }
        Assert.Equal([FilePath], Directory.GetFiles(folder));
    }

    public static TheoryData<string?, string?> Refused => new()
    {
        { null, "c" }, { "", "c" }, { "hero", "" }, { "hero", null },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Nothing_is_kept_without_an_account_and_a_credential(string? account, string? credential)
    {
        Assert.False(AccountStore.Keep(account, credential));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void An_unreadable_file_is_put_aside_not_overwritten()
    {
        File.WriteAllText(FilePath, "{ not json");
        using var log = Log.Capture();
        Util.DataPathOverride = folder + "/";   // the same folder named anew: read again
        Assert.Equal("", AccountStore.Credential("hero"));
        Assert.Contains(log.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".unreadable"));

        Assert.True(AccountStore.Keep("hero", "fresh"));
        using JsonDocument kept = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal("fresh", kept.RootElement.GetProperty("credentials").GetProperty("hero").GetString());
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".unreadable"));
    }
}
