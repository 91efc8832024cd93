/*
 * Runs the word puzzle scenes inside a game rig, against level tables and puzzle files written to
 * a temporary folder. A typical test writes worlds.json with Table and a puzzle with Level, sets
 * GameProgress and Constants.Coins, loads a scene, steps frames and then reads the components.
 * That order matters, because a scene works from the files and progress in place when it loads.
 * Much of the setup is static state (LevelTable.Folder, PuzzleHome.OpenOnStart, the TemplateLayer
 * settings), so a test sets what it depends on before it loads anything. Home and Win hold the two
 * scene-loading sequences that several tests share.
 */
using Homestead.Game.Flow;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Flow;

/// <summary>The word puzzles' rules: the map's locks, the next puzzle, the rewards, hints and broken level files.</summary>
public sealed class WordPuzzleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts with its
    /// own empty folder and no puzzle file carries over to the next.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("hs-puzzles-");
    private static readonly string ShippedFolder = Path.Combine(AppContext.BaseDirectory, "content", "puzzles");
    private readonly GameRig _rig;

    /// <summary>
    /// Points the static puzzle folder at this instance's temporary one, so a test that writes no
    /// file meets a missing file instead of the shipped puzzles. The prefs cipher gets a fixed
    /// 32-byte key, which makes the settings the same for every case.
    /// </summary>
    public WordPuzzleTests()
    {
        _rig = new GameRig();
        TemplateLayer.PrefsCipher = TemplateLayer.CipherKind.Rijndael;
        TemplateLayer.PrefsKey = Enumerable.Repeat((byte)7, 32).ToArray();
        LevelTable.Folder = _folder.FullName;
    }

    /// <summary>
    /// xUnit calls this after each case, passed or failed. The delete is recursive because Level
    /// creates nested directories.
    /// </summary>
    public void Dispose()
    {
        _rig.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>A table of worlds, each with the given sub-worlds of the given levels.</summary>
    private void Table(int worlds, int subWorlds, int levels)
    {
        // The doubled dollar sign makes single braces literal JSON and double braces the inserted
        // values. Table(1, 2, 4) gives one world "W0" whose sub-worlds "S00" and "S01" have 4
        // levels each; the names carry the zero-based indices that tests compare with.
        var w = Enumerable.Range(0, worlds).Select(i =>
            $$"""{ "name": "W{{i}}", "subWorlds": [{{string.Join(",", Enumerable.Range(0, subWorlds).Select(s => $$"""{ "name": "S{{i}}{{s}}", "levels": {{levels}} }"""))}}] }""");
        File.WriteAllText(Path.Combine(_folder.FullName, "worlds.json"), $$"""{ "worlds": [{{string.Join(",", w)}}] }""");
    }

    /// <summary>
    /// Writes the text unchecked, so a test can plant broken JSON. LevelPath decides the place: (0,
    /// 0, 1) becomes World_0/SubWorld_0/Level_1, whose directories must exist before the file can
    /// be written.
    /// </summary>
    private void Level(int w, int s, int l, string json)
    {
        var path = Path.Combine(_folder.FullName, LevelTable.LevelPath(w, s, l) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// Two frames let the scene start before a test looks at it. PuzzleHome.OpenOnStart has to be
    /// set before this call if the scene is to open on a certain screen.
    /// </summary>
    private Scene Home()
    {
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.Home);
        _rig.Host.StepFrames(2);
        return _rig.Runtime.ActiveScene!;
    }

    /// <summary>
    /// Three worlds of four sub-worlds give 12 entries. With (1, 2, 3) unlocked, the four of world
    /// 0 and the first three of world 1 are open, seven in all, and the other five are locked.
    /// </summary>
    [Fact]
    public void WorldMap_AgainstUnlockedPosition_OneTwoThree()
    {
        Table(3, 4, 8);
        GameProgress.SetUnlocked(1, 2, 3);
        var scene = Home();
        PuzzleHome.OpenOnStart = PuzzleHome.Entry.Home;
        scene.FindFirst<PuzzleHome>()!.ShowWorldMap();
        _rig.Host.StepFrames(2);
        var snap = _rig.Runtime.FindFirst<SnapScroll>()!;
        Assert.Equal(1, snap.Page); // opens on the unlocked world
        for (int page = 0; page < 3; page++) { snap.JumpTo(page); _rig.Host.StepFrame(); } // entries set up when their page shows
        // Keeps only entries that belong to a scene and have had their text filled in.
        // ToDictionary throws on a repeated key, so two entries for the same sub-world fail here.
        var items = _rig.Runtime.FindAll<WorldItem>(includeInactive: true).Where(i => i.SceneObject.Scene is not null && i.processText!.Text != "")
            .ToDictionary(i => (i.world, i.subWorld));
        Assert.Equal(12, items.Count);
        foreach (var ((w, s), item) in items)
        {
            // Level indices start at zero, so level 3 being unlocked means levels 0 to 2 are
            // solved and the entry reads 3/8. Sub-worlds before it are complete, those after it
            // untouched.
            string expected = (w, s) switch
            {
                (0, _) => "8/8",
                (1, < 2) => "8/8",
                (1, 2) => "3/8",
                _ => "0/8",
            };
            Assert.Equal(expected, item.processText!.Text);
            bool open = w == 0 || (w == 1 && s <= 2);
            Assert.Equal(open, item.button!.Interactable);
            Assert.Equal(open ? 1f : 0.5f, item.itemName!.Color.A);
        }
    }

    /// <summary>
    /// Three buttons fit in a row, so seven levels need three rows, the last with one button. The
    /// height is a fixed 274 plus one spacing for each of the two rows after the first.
    /// </summary>
    [Fact]
    public void LevelList_SevenLevels_ThreeRows_AndTheContentHeight()
    {
        Table(1, 1, 7);
        GameProgress.SetCurrent(0, 0, 0);
        PuzzleHome.OpenOnStart = PuzzleHome.Entry.LevelList;
        Home();
        var list = _rig.Runtime.FindFirst<SelectLevelController>()!;
        Assert.Equal(3, list.numRow);
        Assert.Equal(274 + 2 * list.RowSpacing, list.scrollContent!.Size.Y);
        // Only direct children of the list's content count, which leaves out level buttons that
        // hang elsewhere. No unlocked position is set in this test; it relies on fresh progress
        // standing at the first level.
        var buttons = _rig.Runtime.FindAll<LevelButton>().Where(b => b.SceneObject.Transform.Parent == list.mainContent!.Transform).ToList();
        Assert.Equal(7, buttons.Count);
        Assert.True(buttons[0].button!.Interactable);
        Assert.False(buttons[1].button!.Interactable); // the unlocked one is the first
    }

    /// <summary>
    /// Level index 25 is the button named "Level26", since the names count from one. Levels 26 and
    /// 27 are the two sides of the lock: the first can be pressed, the second cannot.
    /// </summary>
    [Fact]
    public void LevelList_ScrollsTheUnlockedLevelIntoView()
    {
        Table(1, 1, 30);
        GameProgress.SetCurrent(0, 0, 0);
        GameProgress.SetUnlocked(0, 0, 25);
        PuzzleHome.OpenOnStart = PuzzleHome.Entry.LevelList;
        Home();
        _rig.Host.StepFrames(2);
        var list = _rig.Runtime.FindFirst<SelectLevelController>()!;
        var view = list.scrollRect!.ScreenRect;
        var unlocked = _rig.Runtime.FindAll<LevelButton>().Single(b => b.SceneObject.Name == "Level26").SceneObject.Get<UiRect>()!.ScreenRect;
        // The offset proves that the list moved at all; the range check proves that it moved far
        // enough for the button's centre to lie inside the view.
        Assert.True(list.scrollRect.Offset > 0);
        Assert.InRange(unlocked.Center.Y, view.Y, view.Y + view.Height);
        Assert.True(_rig.Runtime.FindAll<LevelButton>().Single(b => b.SceneObject.Name == "Level26").button!.Interactable);
        Assert.False(_rig.Runtime.FindAll<LevelButton>().Single(b => b.SceneObject.Name == "Level27").button!.Interactable);
    }

    /// <summary>Solves the current puzzle through the win dialog's own rules.</summary>
    private WinDialog Win()
    {
        // Opens whichever puzzle GameProgress.Current names, so the caller must have written that
        // level file and set the progress first.
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.GamePlay);
        _rig.Host.StepFrames(2);
        // Clears any dialog shown at the start, so that the one read at the end comes from
        // completing the puzzle. The cast below throws if some other dialog is open.
        TemplateLayer.CloseDialog();
        var main = MainController.instance!;
        // Completes the puzzle directly, without typing a word; the time step after it lets the
        // win dialog appear.
        main.OnComplete();
        _rig.Host.AdvanceSeconds(1.2f);
        return (WinDialog)TemplateLayer.OpenDialog!.Get<Dialog>()!;
    }

    /// <summary>
    /// The columns are the current position, the unlocked position, the expected next position, the
    /// coins, and the expected unlocked position, each position as world, sub-world, level.
    /// </summary>
    [Theory]
    // furthest unlocked: next level, 20 coins, the unlocked position follows
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 1, 20, 0, 0, 1)]
    // last level of a sub-world: the next sub-world
    [InlineData(0, 0, 3, 0, 0, 3, 0, 1, 0, 20, 0, 1, 0)]
    // last level of the last sub-world: level 0 of sub-world 0 of the next world
    [InlineData(0, 4, 3, 0, 4, 3, 1, 0, 0, 20, 1, 0, 0)]
    // an older puzzle again: 10 coins, the unlocked position stays
    [InlineData(0, 1, 2, 1, 3, 1, 0, 1, 3, 10, 1, 3, 1)]
    public void Solving_MovesOn_AndPays(int cw, int cs, int cl, int uw, int us, int ul,
        int nw, int ns, int nl, int coins, int ew, int es, int el)
    {
        // The rows depend on this size: with 5 sub-worlds of 4 levels, level 3 and sub-world 4 are
        // the last ones, so (0, 4, 3) is followed by (1, 0, 0).
        Table(2, 5, 4);
        Level(cw, cs, cl, """{ "word": "TCA", "answers": "CAT|ACT", "validWords": "" }""");
        GameProgress.SetCurrent(cw, cs, cl);
        GameProgress.SetUnlocked(uw, us, ul);
        Constants.Coins = 100;
        var win = Win();
        // The dialog's amount, the balance and the text are checked separately, so a reward that
        // is shown but not paid fails: 100 coins must become 120, or 110 for a replay.
        Assert.Equal(coins, win.coinsToadd);
        Assert.Equal(100 + coins, Constants.Coins);
        Assert.Equal("YOU EARNED " + coins + " COINS", win.RecievedCoins!.Text);
        Assert.Equal((nw, ns, nl), GameProgress.Current);
        Assert.Equal((ew, es, el), GameProgress.Unlocked);
    }

    /// <summary>
    /// With two sub-worlds a world, (0, 1, 1) must lead to (1, 0, 0), which shows that the step
    /// follows the table's own counts and no fixed number of sub-worlds.
    /// </summary>
    [Fact]
    public void Solving_TwoSubWorldsAWorld_MovesOnAfterTheSecond_AndTheLastPuzzleOfAll_EndsTheRun()
    {
        Table(2, 2, 2);
        GameProgress.SetCurrent(0, 1, 1);
        GameProgress.SetUnlocked(0, 1, 1);
        Level(0, 1, 1, """{ "word": "TCA", "answers": "CAT" }""");
        Win();
        Assert.Equal((1, 0, 0), GameProgress.Current);
        Assert.Equal("S10", GameProgress.CurrentSubWorldName);

        GameProgress.SetCurrent(1, 1, 1);
        GameProgress.SetUnlocked(1, 1, 1);
        Level(1, 1, 1, """{ "word": "TCA", "answers": "CAT" }""");
        var win = Win();
        Assert.True(win.allSolved);
        // After the last puzzle there is no next position, so Current stays where it is. IsSolved
        // is then what tells a finished last puzzle from one merely unlocked.
        Assert.Equal((1, 1, 1), GameProgress.Current);
        Assert.True(GameProgress.IsSolved(1, 1, 1));
    }

    /// <summary>
    /// Level 1 is current but was never set as unlocked, so it pays the smaller reward of 10.
    /// Paying twice would leave 20, and the two seconds give a second dialog time to show up.
    /// </summary>
    [Fact]
    public void OnComplete_Twice_ShowsOneWinDialog_AndPaysOnce()
    {
        Table(1, 1, 3);
        Level(0, 0, 1, """{ "word": "TCA", "answers": "CAT" }""");
        GameProgress.SetCurrent(0, 0, 1);
        Constants.Coins = 0;
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.GamePlay);
        _rig.Host.StepFrames(2);
        MainController.instance!.OnComplete();
        MainController.instance!.OnComplete();
        _rig.Host.AdvanceSeconds(2f);
        Assert.Single(_rig.Runtime.FindAll<WinDialog>());
        Assert.Equal(10, Constants.Coins);
        Assert.True(_rig.Runtime.Log.Contains("game complete"));
    }

    /// <summary>
    /// One run on one board, where each step builds on the last: ART found early on is why the
    /// hints later go to RAT, the first answer in the file.
    /// </summary>
    [Fact]
    public void Board_Words_Hints_AndTheStoreWithFourCoins()
    {
        Table(1, 1, 3);
        Level(0, 0, 1, """{ "word": "TAR", "answers": "RAT|ART|TAR", "validWords": "TA" }""");
        GameProgress.SetCurrent(0, 0, 1);
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.GamePlay);
        _rig.Host.StepFrames(2);
        var board = _rig.Runtime.FindFirst<PuzzleBoard>()!;
        var answers = _rig.Runtime.FindFirst<AnswerArea>()!;

        foreach (char c in "ART") Assert.True(board.Type(c));
        Assert.Equal(WordResult.Answer, board.Submit());
        foreach (char c in "ART") board.Type(c);
        Assert.Equal(WordResult.AlreadyFound, board.Submit());
        // TA is listed under validWords and not among the answers, so it counts as a bonus and
        // leaves FoundCount alone.
        board.Type('T'); board.Type('A');
        Assert.Equal(WordResult.Bonus, board.Submit());
        board.Type('T'); board.Type('A'); board.Type('A');
        Assert.Equal("TA", board.Selected); // one A on the wheel
        board.Choose(board.Letters.IndexOf('A')); // the last again takes it back
        Assert.Equal("T", board.Selected);
        board.ClearSelection();

        // A hint costs 5, so 12 coins pay for two (12, 7, 2) and the third is refused with the
        // balance untouched.
        Constants.Coins = 12;
        Assert.True(board.Hint());
        Assert.Equal(12 - PuzzleBoard.HINT_COST, Constants.Coins);
        Assert.Equal('R', answers.Shown(0, 0)); // the first hidden letter of the first answer not found
        Assert.True(board.Hint());
        Assert.Equal(2, Constants.Coins);
        Assert.False(board.Hint()); // too few coins: the store instead
        Assert.Equal(2, Constants.Coins);
        Assert.Equal("ShopDialog", TemplateLayer.OpenDialog!.Name);

        Constants.Coins = 4;
        // The shop opened by the refused hint must be closed first, otherwise the check below
        // would find the old dialog and prove nothing.
        TemplateLayer.CloseDialog();
        Assert.False(board.Hint());
        Assert.Equal(4, Constants.Coins);
        Assert.Equal("ShopDialog", TemplateLayer.OpenDialog!.Name);
        // Only ART counts as found; the two letters of RAT revealed by hints do not complete it.
        Assert.Equal(1, answers.FoundCount);
    }

    [Fact]
    public void Board_DragAcrossLetters_TriesTheWord_OnRelease()
    {
        Table(1, 1, 3);
        Level(0, 0, 1, """{ "word": "TCA", "answers": "CAT|ACT" }""");
        GameProgress.SetCurrent(0, 0, 1);
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.GamePlay);
        _rig.Host.StepFrames(2);
        var board = _rig.Runtime.FindFirst<PuzzleBoard>()!;
        // Finds a letter's image by its index in board.Letters, as the wheel's order need not be
        // the order in the word.
        Vector2 At(char c) => _rig.Runtime.FindAll<UiImage>().First(i => i.SceneObject.Name == $"Letter{board.Letters.IndexOf(c)}").ScreenRect.Center;
        var input = _rig.Host.Input;
        input.PointerPosition = At('C');
        input.SetPointer(true);
        _rig.Host.StepFrame();
        foreach (char c in "AT")
        {
            var from = input.PointerPosition;
            // Moves a quarter of the way per frame, so the board sees the pointer travel as in a
            // real drag. The start is saved before the loop because each step overwrites
            // PointerPosition.
            for (int k = 1; k <= 4; k++) { input.PointerPosition = Vector2.Lerp(from, At(c), k / 4f); _rig.Host.StepFrame(); }
        }
        Assert.Equal("CAT", board.Selected);
        input.SetPointer(false);
        _rig.Host.StepFrame();
        Assert.Equal(WordResult.Answer, board.LastResult);
        Assert.Equal("", board.Selected);
    }

    /// <summary>
    /// The rows are a missing file, broken JSON, an answer that the letters cannot spell, a number
    /// in place of the word, and an unknown property. Each must end in a log line that names the
    /// level, no loaded level and a message on screen.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("""{ "word": "TCA", "answers": "DOG" }""")]
    [InlineData("""{ "word": 5, "answers": "CAT" }""")]
    [InlineData("""{ "word": "TCA", "answers": "CAT", "extra": 1 }""")]
    public void BrokenLevelFile_ALogLine_TheBoardStaysEmpty_AndTheListStillOpens(string? json)
    {
        Table(1, 1, 3);
        if (json is not null) Level(0, 0, 1, json);
        GameProgress.SetCurrent(0, 0, 1);
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.GamePlay);
        _rig.Host.StepFrames(2);
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("puzzle 'World_0/SubWorld_0/Level_1'"));
        Assert.Null(MainController.instance!.gameLevel);
        Assert.Equal("This puzzle could not be opened", MainController.instance.levelNameText!.Text);

        PuzzleHome.OpenOnStart = PuzzleHome.Entry.LevelList;
        Home();
        // Three levels fill exactly one row, so numRow must be 1. The list gets its size from the
        // table, which is intact here, and not from the broken level file.
        Assert.Equal(3, _rig.Runtime.FindFirst<SelectLevelController>()!.numRow * 3);
    }

    /// <summary>
    /// The rows are a missing table, cut-off JSON, no worlds, and a negative level count. Read must
    /// still return a table with at least one world and one level, so the screens have something to
    /// show.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[1, 2")]
    [InlineData("""{ "worlds": [] }""")]
    [InlineData("""{ "worlds": [{ "name": "A", "subWorlds": [{ "name": "B", "levels": -3 }] }] }""")]
    public void BrokenTable_ALogLine_AndTheScreensStillOpen(string? json)
    {
        if (json is not null) File.WriteAllText(Path.Combine(_folder.FullName, "worlds.json"), json);
        var table = LevelTable.Read(Path.Combine(_folder.FullName, "worlds.json"), _rig.Runtime.Log);
        Assert.True(table.NumWorlds >= 1);
        Assert.True(table.NumLevels(0, 0) >= 1);
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("puzzle table"));
        PuzzleHome.OpenOnStart = PuzzleHome.Entry.WorldMap;
        Home();
        Assert.NotNull(_rig.Runtime.FindFirst<WorldController>());
    }

    [Fact]
    public void ShippedPuzzles_EveryLevelLoads_AndGetsLonger()
    {
        // Must come before Current is read, since the constructor has pointed the folder at the
        // empty temporary one.
        LevelTable.Folder = ShippedFolder;
        var table = LevelTable.Current;
        Assert.True(table.NumWorlds >= 3);
        int lastLength = 0;
        for (int w = 0; w < table.NumWorlds; w++)
        {
            Assert.True(table.NumSubWorlds(w) >= 2);
            for (int s = 0; s < table.NumSubWorlds(w); s++)
            {
                Assert.True(table.NumLevels(w, s) >= 10);
                var lengths = new List<int>();
                for (int l = 0; l < table.NumLevels(w, s); l++)
                {
                    var level = LevelTable.LoadLevel(LevelTable.LevelPath(w, s, l), _rig.Runtime.Log);
                    Assert.NotNull(level);
                    // The longest answer must use every letter of the wheel, so no puzzle carries
                    // letters that none of its answers needs.
                    Assert.Equal(level.word.Length, LevelTable.Split(level.answers).Max(a => a.Length));
                    lengths.Add(level.word.Length);
                }
                // lastLength is not reset between worlds, so the rule runs through the whole game:
                // if one sub-world's longest word has 5 letters, the next may have none shorter
                // than 5.
                Assert.True(lengths.Min() >= lastLength, $"world {w} sub-world {s} is easier than the one before");
                lastLength = lengths.Max();
            }
        }
        Assert.DoesNotContain(_rig.Runtime.Log.Recent, l => l.Contains("puzzle"));
    }

    /// <summary>
    /// The first frame writes the label and only then adds the five coins, so the label still reads
    /// 30 while the balance is 35. UpdateBalance brings the two together.
    /// </summary>
    [Fact]
    public void CurrencyBallance_ShowsTheCoins_ThenGivesFive()
    {
        Constants.Coins = 30;
        var scene = _rig.Runtime.Scenes.CreateEmpty();
        var label = scene.Create("Balance").Add<Label>();
        var balance = label.SceneObject.Add<CurrencyBallance>();
        _rig.Host.StepFrame();
        Assert.Equal("30", label.Text);
        Assert.Equal(35, Constants.Coins);
        balance.UpdateBalance();
        Assert.Equal("35", label.Text);
    }
}
