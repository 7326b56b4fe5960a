/*
 * Checks through test clients how the server creates accounts, lets them log in again, limits
 * failed attempts and keeps its data. A first login with an unused name creates the account and
 * returns a credential, and later logins must present that credential or a password set
 * afterwards. Each test starts its own server, and separate clients stand for separate
 * connections, so one can be refused while another stays logged in.
 */
using Zanvoria.Messages;

namespace Zanvoria.GameServer.Tests;

public class AccountTests
{
    [Fact]
    public void A_new_name_makes_the_account_and_later_logins_need_its_credential_or_password()
    {
        using var server = new ServerFixture();
        using var first = new GameClient(server.Host);
        LoginReply made = first.LogIn("hero");
        Assert.Equal(ReplyCodes.Ok, made.Code);
        Assert.Equal("hero", made.Profile.Account);
        Assert.DoesNotContain(made.Credential, server.Output);

        // A second connection knows the name but has no credential. The name is taken, so it is
        // refused, and the failed logins leave it logged out, which is why Start is refused too.
        using var other = new GameClient(server.Host);
        LoginReply refused = other.LogIn("hero");
        Assert.Equal(ReplyCodes.NotLoggedIn, refused.Code);
        Assert.Contains("already exists", refused.Text);
        Assert.Equal(ReplyCodes.NotLoggedIn, other.LogIn("hero", "not-the-credential").Code);
        Assert.Equal(ReplyCodes.NotLoggedIn, other.Start(1).Code);

        LoginReply back = other.LogIn("hero", first.Credential);
        // A login by credential returns an empty one, so the client goes on using the credential
        // it already has.
        Assert.Equal((ReplyCodes.Ok, ""), (back.Code, back.Credential));

        SetPasswordReply tooShort = first.Ask(ScriptMessages.SetPassword, new SetPasswordRequest { Password = "short" }, SetPasswordReply.Parser);
        Assert.Equal(ReplyCodes.PasswordRefused, tooShort.Code);
        SetPasswordReply set = first.Ask(ScriptMessages.SetPassword, new SetPasswordRequest { Password = "a long password" }, SetPasswordReply.Parser);
        Assert.Equal(ReplyCodes.Ok, set.Code);
        Assert.DoesNotContain("a long password", server.Output);

        using var moved = new GameClient(server.Host);
        Assert.Equal(ReplyCodes.NotLoggedIn, moved.LogIn("hero", "", "a wrong password").Code);
        // A login by password issues a new credential, different from the first, and the next
        // client proves that it works.
        LoginReply byPassword = moved.LogIn("hero", "", "a long password");
        Assert.Equal(ReplyCodes.Ok, byPassword.Code);
        Assert.NotEqual(first.Credential, byPassword.Credential);
        Assert.Equal(ReplyCodes.Ok, new GameClient(server.Host).LogIn("hero", byPassword.Credential).Code);
    }

    [Fact]
    public void Failed_logins_are_limited_per_account_and_per_address()
    {
        using var server = new ServerFixture(configure: s =>
        {
            // The address limit is higher than the account limit, so one account can be blocked
            // first while others can still be tried from the same address.
            s.MaxLoginFailuresPerAccount = 3;
            s.MaxLoginFailuresPerAddress = 5;
        });
        using var owner = new GameClient(server.Host);
        owner.LogIn("hero");
        owner.LogIn("other");
        // The right credential is fetched before any failure, so the last login can only be
        // refused for its address.
        string heroCredential = new GameClient(server.Host).LogIn("hero2").Credential;

        using var guesser = new GameClient(server.Host);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(ReplyCodes.NotLoggedIn, guesser.LogIn("hero", "guess" + i).Code);
        }
        // Three failures are on record, so the fourth try is turned away. It does not count as a
        // failure itself: if it did, the address would reach five one guess sooner and the second
        // guess on "other" would already be limited.
        LoginReply limited = guesser.LogIn("hero", "guess");
        Assert.Equal(ReplyCodes.TooManyAttempts, limited.Code);
        Assert.Contains("try again in", limited.Text);

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(ReplyCodes.NotLoggedIn, guesser.LogIn("other", "guess" + i).Code);
        }
        // Five failures from this address: even a right credential for a third account waits now.
        LoginReply address = guesser.LogIn("hero2", heroCredential);
        Assert.Equal(ReplyCodes.TooManyAttempts, address.Code);
        Assert.Contains("this address", address.Text);
    }

    [Fact]
    public void The_profile_and_credential_survive_a_restart_of_the_server()
    {
        // Both servers get this folder, which makes the second one a restart of the first.
        string data = Directory.CreateTempSubdirectory("zv-server-restart-").FullName;
        try
        {
            string credential;
            long gold;
            // Leaving this block disposes the client and then the server, so the first server is
            // gone before the second opens the same folder.
            using (var server = new ServerFixture(tablesFolder: TestTables.Folder, dataFolder: data))
            using (var client = new GameClient(server.Host))
            {
                credential = client.LogIn("keeper").Credential;
                BattleStartReply start = client.Start(1);
                gold = client.Report(start.Battle, TestTables.Play(start).ToBytes()).Profile.Gold;
                Assert.True(gold > 0);
            }
            using (var server = new ServerFixture(tablesFolder: TestTables.Folder, dataFolder: data))
            using (var client = new GameClient(server.Host))
            {
                // The name alone is refused, which shows that the account was loaded and not
                // created anew. The right credential then brings back the gold earned before the
                // restart.
                Assert.Equal(ReplyCodes.NotLoggedIn, client.LogIn("keeper", "").Code);
                LoginReply back = client.LogIn("keeper", credential);
                Assert.Equal((ReplyCodes.Ok, gold), (back.Code, back.Profile.Gold));
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(data, recursive: true);
        }
    }
}
