/*
 * Checks the services behind the puzzle scenes: dialogs shown one at a time, preferences sealed
 * under a key, actions that fire once per period, and the file that holds the key. The tests drive
 * them through the static TemplateLayer, whose cipher, key and clock are set after a rig is made
 * and before anything is stored or shown. Rig and DialogScene build the smallest game that a
 * dialog needs, while the board and menu tests load the real scenes. Time is moved by a FakeClock
 * for periods and by stepped frames for everything else.
 */
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Platform.Template;

namespace Homestead.Game.Tests.Flow;

/// <summary>The dialog service, the sealed preferences and the action clock.</summary>
public class TemplateLayerTests
{
    private static readonly byte[] TestKey = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Registers no scenes, so a test builds its own with CreateEmpty. The caller owns the rig and
    /// must dispose it.
    /// </summary>
    private static GameRig Rig()
    {
        var rig = new GameRig(registerScenes: false);
        TemplateLayer.PrefsCipher = TemplateLayer.CipherKind.Rijndael;
        TemplateLayer.PrefsKey = TestKey;
        return rig;
    }

    /// <summary>
    /// Registers dialogs for Ok and Pause only; the missing Win is what the first test uses to see
    /// an unknown type refused. Callers step one frame before they show anything.
    /// </summary>
    private static (TemplateDialogs Dialogs, SceneObject Ok, SceneObject Pause) DialogScene(GameRig rig)
    {
        var scene = rig.Runtime.Scenes.CreateEmpty();
        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();
        var dialogs = canvas.Add<TemplateDialogs>();
        var ok = scene.Create("OkDialog", canvas.Transform);
        ok.Add<UiRect>();
        ok.Add<OkDialog>();
        var pause = scene.Create("PauseDialog", canvas.Transform);
        pause.Add<UiRect>();
        pause.Add<Dialog>();
        dialogs.Register(DialogType.Ok, ok);
        dialogs.Register(DialogType.Pause, pause);
        return (dialogs, ok, pause);
    }

    [Fact]
    public void Dialogs_OneAtATime_ASecondReplacesTheFirst_OrWaits_AndBackCloses()
    {
        using var rig = Rig();
        var (_, ok, _) = DialogScene(rig);
        rig.Host.StepFrame();

        var first = TemplateLayer.ShowDialog(DialogType.Ok)!;
        Assert.True(TemplateLayer.IsDialogOpen);
        Assert.False(ok.ActiveSelf); // the original stays hidden: each showing is a copy
        // With this option an open dialog wins: the call returns null and the first stays. The
        // plain call further down does the opposite, closing the first and showing its own.
        Assert.Null(TemplateLayer.ShowDialog(DialogType.Pause, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING));
        Assert.Same(first.SceneObject, TemplateLayer.OpenDialog);

        var second = TemplateLayer.ShowDialog(DialogType.Pause)!;
        Assert.True(first.IsClosed);
        Assert.Same(second.SceneObject, TemplateLayer.OpenDialog);
        // A replaced dialog counts as closed at once, but its object leaves the scene only with
        // the next frame.
        rig.Host.StepFrame();
        Assert.False(first.SceneObject.IsLive);

        rig.Host.Input.Tap(InputNames.Back);
        rig.Host.StepFrame();
        Assert.False(TemplateLayer.IsDialogOpen);
        Assert.Null(TemplateLayer.ShowDialog(DialogType.Win)); // none in this scene: a log line, nothing shown
        Assert.True(rig.Runtime.Log.Contains("no 'Win' dialog"));
    }

    [Fact]
    public void OkDialog_RunsItsAction_AndCloses()
    {
        using var rig = Rig();
        DialogScene(rig);
        rig.Host.StepFrame();
        int runs = 0;
        var ok = (OkDialog)TemplateLayer.ShowDialog(DialogType.Ok)!;
        // The action is set on the copy that ShowDialog returned, since that is the one the player
        // clicks.
        ok.onOkClick = () => runs++;
        ok.OnOkClick();
        Assert.Equal(1, runs);
        Assert.False(TemplateLayer.IsDialogOpen);
    }

    [Theory]
    [InlineData("Back")]
    [InlineData("Submit")]
    public void Board_HowToPlay_ClosesOnBackOrEnter_WithoutSpendingTheKeyOnTheBoard(string key)
    {
        using var rig = new GameRig();
        TemplateLayer.PrefsKey = Enumerable.Repeat((byte)3, 32).ToArray();
        rig.Runtime.Scenes.Load("04_GamePlay");
        rig.Host.AdvanceSeconds(1); // the first puzzle explains itself half a second in
        Assert.True(TemplateLayer.IsDialogOpen);

        rig.Host.Input.Tap(key);
        // The second frame would expose a key that closes the dialog and then still reaches the
        // board, where Back leaves the scene.
        rig.Host.StepFrames(2);
        Assert.False(TemplateLayer.IsDialogOpen);
        Assert.Equal("04_GamePlay", rig.Runtime.Scenes.ActiveName); // Back closed the dialog, not the board
    }

    [Fact]
    public void MainMenu_BackKey_LeavesAnOpenDialogAlone()
    {
        using var rig = new GameRig();
        rig.Prefs.SetInt("StartReward", 1);
        rig.Runtime.Scenes.Load(MainMenuScene.Name);
        rig.Host.StepFrame();
        // The exit popup starts hidden, so the search has to include inactive objects.
        var exit = rig.Runtime.FindAll<popupExit>(includeInactive: true).Single().SceneObject;
        var dialog = rig.Runtime.ActiveScene!.Create("SomeDialog");
        // Any scene object can be the open dialog; it needs no registration.
        TemplateLayer.OpenDialog = dialog;

        rig.Host.Input.Tap(InputNames.Back);
        rig.Host.StepFrame();
        Assert.False(exit.ActiveSelf);

        // The reference stays in OpenDialog, but a hidden object no longer counts as open, so Back
        // now brings up the exit popup.
        dialog.SetActive(false);
        rig.Host.Input.Tap(InputNames.Back);
        rig.Host.StepFrame();
        Assert.True(exit.ActiveSelf);
    }

    [Fact]
    public void SealedPrefs_RoundTrip_UnderTheirOwnPrefix()
    {
        using var rig = Rig();
        SecurePrefs.SetInt("level", 42);
        SecurePrefs.SetFloat("volume", 0.25f);
        SecurePrefs.SetString("name", "Seedlings ü");
        Assert.Equal(42, SecurePrefs.GetInt("level"));
        Assert.Equal(0.25f, SecurePrefs.GetFloat("volume"));
        Assert.Equal("Seedlings ü", SecurePrefs.GetString("name"));
        // sealed, not plain: the nonce and tag, then "i42" enciphered (a text search for "42" in the base64 hit it now and then)
        string stored = rig.Prefs.GetString(SecurePrefs.Prefix + "level");
        Assert.StartsWith("g1:", stored);
        byte[] blob = Convert.FromBase64String(stored["g1:".Length..]);
        // 12 bytes of nonce, 16 of tag and 3 for the text i42 make 31, so the enciphered text
        // starts at byte 28 and is as long as the plain one.
        Assert.Equal(12 + 16 + 3, blob.Length);
        Assert.NotEqual("i42"u8.ToArray(), blob[28..]);

        // Written straight to the store without the prefix, so DeleteAll must pass it by.
        rig.Prefs.SetInt("Coins", 7);
        SecurePrefs.DeleteAll();
        Assert.False(SecurePrefs.HasKey("level"));
        Assert.Equal(7, rig.Prefs.GetInt("Coins")); // the game's own keys stay
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("swap")]
    [InlineData("garbage")]
    [InlineData("otherKey")]
    public void SealedPrefs_TamperedValue_ReadsAsMissing_WithALogLine(string how)
    {
        using var rig = Rig();
        SecurePrefs.SetInt("unlocked_world", 2);
        SecurePrefs.SetInt("ruby", 900);
        string key = SecurePrefs.Prefix + "unlocked_world";
        string sealedValue = rig.Prefs.GetString(key);
        switch (how)
        {
            case "flip":
                // Skips the three characters of g1: and changes one bit in the last byte, which
                // belongs to the enciphered text. The tag no longer matches, so the whole value is
                // refused rather than read as another number.
                var bytes = Convert.FromBase64String(sealedValue[3..]);
                bytes[^1] ^= 1;
                rig.Prefs.SetString(key, "g1:" + Convert.ToBase64String(bytes));
                break;
            case "swap": // a value moved from another entry does not open under this name
                rig.Prefs.SetString(key, rig.Prefs.GetString(SecurePrefs.Prefix + "ruby"));
                break;
            case "garbage":
                // The percent sign is not a base64 character, so decoding fails before any key is
                // tried.
                rig.Prefs.SetString(key, "g1:%%not base64%%");
                break;
            case "otherKey":
                // The value was sealed under TestKey, so a changed key must not open it.
                TemplateLayer.PrefsKey = new byte[32];
                break;
        }
        // The default of -1 cannot be mistaken for the stored 2, so it proves that the value reads
        // as missing.
        Assert.Equal(-1, SecurePrefs.GetInt("unlocked_world", -1));
        Assert.True(rig.Runtime.Log.Contains("does not open"));
    }

    [Fact]
    public void PeriodAction_FiresAtMostOncePerPeriod_AcrossRestarts()
    {
        var clock = new FakeClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var prefs = PreferenceStore.InMemory();
        int fired = 0;
        // One run of the game: a new rig over the same preferences and clock, disposed at the end.
        // Only what was saved in the preferences carries over, so that is what holds back the next
        // firing.
        void Start()
        {
            using var rig = new GameRig(prefs, registerScenes: false);
            TemplateLayer.Clock = clock;
            TemplateLayer.PrefsCipher = TemplateLayer.CipherKind.Rijndael;
            TemplateLayer.PrefsKey = TestKey;
            var scene = rig.Runtime.Scenes.CreateEmpty();
            scene.Create("Chest").Add<PeriodAction>(p =>
            {
                p.actionName = "chest";
                p.periodInSeconds = 3600;
                p.onActionReached.Add(() => fired++);
            });
            rig.Host.StepFrames(3);
        }

        // The starts fall at 0, 30, 59, 60 and again 60 minutes. With a period of 3600 seconds the
        // first and fourth fire; the last comes at the same moment as the fourth and does not.
        Start();
        Assert.Equal(1, fired);
        clock.Advance(TimeSpan.FromMinutes(30));
        Start();
        clock.Advance(TimeSpan.FromMinutes(29));
        Start();
        Assert.Equal(1, fired);
        clock.Advance(TimeSpan.FromMinutes(1));
        Start();
        Assert.Equal(2, fired);
        Start();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void PeriodAction_WithAStartDelay_FirstFiresThatLongAfterTheFirstStart()
    {
        var clock = new FakeClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        using var rig = Rig();
        TemplateLayer.Clock = clock;
        int fired = 0;
        var scene = rig.Runtime.Scenes.CreateEmpty();
        // Each call adds another component under the same action name, as a later start of the
        // game would. The count ends at 1 although both are in the scene by then, and a delay of
        // exactly 10 seconds is enough.
        PeriodAction Add() => scene.Create("Gift").Add<PeriodAction>(p =>
        {
            p.actionName = "gift";
            p.periodInSeconds = 60;
            p.startInSeconds = 10;
            p.onActionReached.Add(() => fired++);
        });
        Add();
        rig.Host.StepFrame();
        Assert.Equal(0, fired);
        clock.Advance(TimeSpan.FromSeconds(10));
        Add();
        rig.Host.StepFrame();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void KeyFile_MadeOnce_ThenReadBack_AndABrokenOneIsNeverOverwritten()
    {
        var dir = Directory.CreateTempSubdirectory("hs-key-");
        try
        {
            var log = new Log { ToConsole = false };
            var first = PrefsKeyFile.Read(dir.FullName, log);
            Assert.Equal(32, first!.Length);
            Assert.Equal(first, PrefsKeyFile.Read(dir.FullName, log));
            string path = Path.Combine(dir.FullName, PrefsKeyFile.FileName);
            // A file with unusable content gives null and is left as it is. A new key in its place
            // could not open values sealed under the old one.
            File.WriteAllText(path, "short");
            Assert.Null(PrefsKeyFile.Read(dir.FullName, log));
            Assert.Equal("short", File.ReadAllText(path));
            Assert.True(log.Contains("does not hold a key"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void KeyFile_EmptyFromAFullDisk_IsTreatedAsMissing_AndAPipeNeverBlocks()
    {
        var dir = Directory.CreateTempSubdirectory("hs-key-");
        try
        {
            var log = new Log { ToConsole = false };
            string path = Path.Combine(dir.FullName, PrefsKeyFile.FileName);
            // Unlike wrong content, an empty file holds nothing to lose, so it is replaced by a
            // new key that later reads return.
            File.WriteAllText(path, "");
            var made = PrefsKeyFile.Read(dir.FullName, log);
            Assert.Equal(32, made!.Length);
            Assert.Equal(made, PrefsKeyFile.Read(dir.FullName, log));
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.True(log.Contains("was empty; made a new key"));
            // Only the key file may remain, with no helper file left beside it.
            Assert.Single(Directory.GetFiles(dir.FullName));

            File.Delete(path);
            // Opening a named pipe to read waits until someone writes to it, so Read has to
            // recognise the pipe and return null without opening it. The old file is deleted first
            // because mkfifo refuses an existing path.
            using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
            Assert.Null(PrefsKeyFile.Read(dir.FullName, log));
            Assert.True(log.Contains("is a named pipe, not a key file"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
