/*
 * Plays two devices as two headless games run one after the other, each with its own data folder
 * but both with the same server folder. The first logs in and sets a password, and the second has
 * to type it to reach the same account. TypePassword fills the same box for both purposes, and the
 * button clicked next decides whether the password is set or used to log in.
 */
using Zanvoria.Engine.UI;
using static Zanvoria.Desktop.Tests.Play.HeadlessPlay;

namespace Zanvoria.Desktop.Tests.Play;

/// <summary>
/// Moving an account to another device as a player does it on the main panel: a password set on the first device,
/// the second device refused until that password is typed, then logged in with its own credential.
/// </summary>
public sealed class PasswordLoginTests : IDisposable
{
    private const string MainPanel = "/UICanvas/MainPanel";
    private const string PasswordBox = MainPanel + "/#input_password";
    private const string Status = MainPanel + "/#txt_status";
    private const string Password = "open sesame 42";

    private readonly string folder = Directory.CreateTempSubdirectory("zanvoria-password-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Because(HeadlessPlay play, string what) =>
        what + ". Last lines:\n" + string.Join('\n', play.Log.Lines.TakeLast(40).Select(l => l.Text));

    private static void TypePassword(HeadlessPlay play)
    {
        // The click gives the field the focus, so the typed text has somewhere to go; the check
        // then stops the test here if any character was lost.
        play.Click(PasswordBox);
        play.Type(Password);
        Assert.Equal(Password, Widget<InputField>(PasswordBox)!.text);
    }

    [Fact]
    public void A_password_set_on_one_device_logs_the_account_in_on_another()
    {
        string content = SampleContent.Build(folder);
        string game = SampleContent.GameFolder(folder, LoopbackPorts.FreeTcp(), LoopbackPorts.FreeUdp());
        // The local server keeps its players beside this folder, outside both devices' data folders.
        string server = Path.Combine(folder, "no-server");

        // The block disposes the first game before the second starts, leaving the server folder as
        // the only state they share.
        using (var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "first"), battleSeed: 7, serverFolder: server))
        {
            Assert.True(play.RunUntil(() => TextOf(Status).Contains("Logged in as hero")), Because(play, "the first device did not log in"));
            Assert.True(play.RunUntil(() => TextOf(MainPanel + "/Header/#txt_gold").Contains("Gold"), 10), Because(play, "no gold from the profile"));
            TypePassword(play);
            play.Click(MainPanel + "/#btn_password");
            // Checked before waiting for the server's answer: the box empties on the click, not on
            // success.
            Assert.Equal("", Widget<InputField>(PasswordBox)!.text);
            Assert.True(play.RunUntil(() => TextOf(Status).Contains("Password set"), 30), Because(play, "the password was not set"));
            Assert.DoesNotContain(play.Log.Lines, l => l.Text.Contains(Password, StringComparison.Ordinal));
        }

        using (var play = HeadlessPlay.Start(game, content, Path.Combine(folder, "second"), battleSeed: 7, serverFolder: server))
        {
            Assert.True(play.RunUntil(() => TextOf(Status).Contains("Login refused"), 60), Because(play, "the second device was not refused"));
            Assert.Contains("hero", TextOf(MainPanel + "/#txt_reply"));
            // A refused login must leave battles out of reach, even though the main panel is
            // showing.
            Assert.False(Widget<Button>(MainPanel + "/#btn_start")!.interactable);

            TypePassword(play);
            play.Click(MainPanel + "/#btn_login");
            Assert.True(play.RunUntil(() => TextOf(Status).Contains("Logged in as hero"), 30), Because(play, "the password did not log in"));
            Assert.True(play.RunUntil(() => TextOf(MainPanel + "/Header/#txt_gold").Contains("Gold"), 10), Because(play, "no gold from the profile"));
            Assert.DoesNotContain(play.Log.Lines, l => l.Text.Contains(Password, StringComparison.Ordinal));
            // The second device now has an entry for the account in its own data folder, separate
            // from the first device's.
            Assert.Contains("\"hero\":", File.ReadAllText(Path.Combine(folder, "second", "accounts.json")));
        }
    }
}
