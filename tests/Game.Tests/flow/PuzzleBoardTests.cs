/*
 * Plays the word puzzle board headless through a GameRig and checks what the player would see:
 * letters taken back, leaving and resuming, bonus words, stars, layout and the rate prompt. The
 * constructor writes a small world into a temporary folder and points the static LevelTable.Folder
 * at it; tests of the real puzzles read the shipped folder instead. Tests that need a board call
 * Open to pick a level and load the scene, act through Spell or Key, then step frames so that
 * delayed results arrive. The level folder, prefs key and coins are static, so a test sets them
 * before the scene that uses them is loaded.
 */
using System.Text.Json;
using Homestead.Game.Flow;
using Homestead.Game.Monetization;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Flow;

/// <summary>The puzzle board as a player meets it: Backspace, leaving with progress, bonus words, stars, the rate prompt.</summary>
public sealed class PuzzleBoardTests : IDisposable
{
    private static readonly string ShippedFolder = Path.Combine(AppContext.BaseDirectory, "content", "puzzles");
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("hs-board-");
    private readonly GameRig _rig;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row gets its own folder and
    /// rig. Levels count from 0: the world declares three, but only 1 and 2 get a file, so a test
    /// that opens level 0 from this folder must write that file first.
    /// </summary>
    public PuzzleBoardTests()
    {
        _rig = new GameRig();
        TemplateLayer.PrefsCipher = TemplateLayer.CipherKind.Rijndael;
        TemplateLayer.PrefsKey = Enumerable.Repeat((byte)9, 32).ToArray();
        LevelTable.Folder = _folder.FullName;
        File.WriteAllText(Path.Combine(_folder.FullName, "worlds.json"), """{ "worlds": [{ "name": "W", "subWorlds": [{ "name": "S", "levels": 3 }] }] }""");
        Level(1, """{ "word": "TAR", "answers": "RAT|ART|TAR", "validWords": "" }""");
        Level(2, """{ "word": "TCA", "answers": "CAT|ACT", "validWords": "TAC" }""");
        GameProgress.SetUnlocked(0, 0, 2);
    }

    /// <summary>
    /// The rig goes first, so no running scene can still want a puzzle file when the folder is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        _rig.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Puts a puzzle of world 0, sub-world 0 where LevelTable looks for it. LevelPath yields a
    /// relative path without extension, hence the added .json, and its folders must exist before
    /// the write.
    /// </summary>
    private void Level(int l, string json)
    {
        var path = Path.Combine(_folder.FullName, LevelTable.LevelPath(0, 0, l) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// The level has to be current before the scene loads, since the load itself takes no level.
    /// Two frames let the scene come up, and closing any dialog keeps a first-time explanation from
    /// taking the keys meant for the board. Each call loads a fresh scene, so objects from an
    /// earlier Open must not be used after it.
    /// </summary>
    private (PuzzleBoard Board, AnswerArea Answers, MainController Main) Open(int w, int s, int l)
    {
        GameProgress.SetCurrent(w, s, l);
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.GamePlay);
        _rig.Host.StepFrames(2);
        TemplateLayer.CloseDialog();
        return (_rig.Runtime.FindFirst<PuzzleBoard>()!, _rig.Runtime.FindFirst<AnswerArea>()!, MainController.instance!);
    }

    /// <summary>
    /// Each letter must still be free on the wheel, otherwise the test stops here with the word and
    /// the wheel in the message instead of failing later on a puzzling result.
    /// </summary>
    private static WordResult? Spell(PuzzleBoard board, string word)
    {
        foreach (char c in word) Assert.True(board.Type(c), $"{c} of {word} is not free on {board.Letters}");
        return board.Submit();
    }

    /// <summary>One press and release of a key through the real bindings.</summary>
    private void Key(InputKey key)
    {
        var mapper = new BindingMapper(_rig.Runtime);
        var down = new DeviceSnapshot();
        down.Keys.Add(key);
        // Press and release each get a frame of their own. Without the empty snapshot the key
        // would stay down, and a second Key call with the same key would not be a new press.
        mapper.Apply(down);
        _rig.Host.StepFrame();
        mapper.Apply(new DeviceSnapshot());
        _rig.Host.StepFrame();
    }

    private string? OpenDialogName => TemplateLayer.IsDialogOpen ? TemplateLayer.OpenDialog!.Name : null;

    [Fact]
    public void Backspace_TakesBackOneLetterAtATime_AndNeverLeaves_EscapeClearsThenLeaves()
    {
        var (board, _, _) = Open(0, 0, 1);
        // RAT shrinks to RA, then to nothing after two more presses; the fourth press meets an
        // empty selection. The 30 frames after it give a wrongly started scene change time to
        // show.
        foreach (char c in "RAT") board.Type(c);
        Key(InputKey.Backspace);
        Assert.Equal("RA", board.Selected);
        Key(InputKey.Backspace);
        Key(InputKey.Backspace);
        Assert.Equal("", board.Selected);
        Key(InputKey.Backspace); // nothing left to take back: the puzzle stays
        _rig.Host.StepFrames(30);
        Assert.Equal(WordPuzzleScenes.GamePlay, _rig.Runtime.Scenes.ActiveName);
        Assert.Null(OpenDialogName);

        foreach (char c in "TA") board.Type(c);
        Key(InputKey.Escape); // Escape drops the whole word
        Assert.Equal("", board.Selected);
        Assert.Equal(WordPuzzleScenes.GamePlay, _rig.Runtime.Scenes.ActiveName);
        Key(InputKey.Escape); // nothing found or bought here: leaves at once
        _rig.Host.AdvanceSeconds(2);
        Assert.Equal(WordPuzzleScenes.Home, _rig.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Leaving_WithFoundWordsAndAHint_AsksFirst_AndTheBoardComesBackUntilSolved()
    {
        Constants.Coins = 50;
        var (board, answers, main) = Open(0, 0, 2);
        // Answers keep the order of the level file, so CAT is row 0 and ACT row 1. With CAT found,
        // the hint can only open a letter of ACT, and TAC is in validWords, not in answers, so it
        // scores as a bonus.
        Assert.Equal(WordResult.Answer, Spell(board, "CAT"));
        Assert.True(board.Hint());
        Assert.Equal(WordResult.Bonus, Spell(board, "TAC"));
        Assert.Equal("Bonus word!", board.Saying);
        Assert.Equal(WordResult.BonusAgain, Spell(board, "TAC")); // counts once
        Assert.Equal("1 bonus word", main.bonusText!.Text);

        Key(InputKey.Escape);
        Assert.Equal("LeaveDialog", OpenDialogName);
        Key(InputKey.Escape); // Back gives the cautious answer: stay
        Assert.Null(OpenDialogName);
        Assert.Equal(WordPuzzleScenes.GamePlay, _rig.Runtime.Scenes.ActiveName);

        _rig.Runtime.FindByName("Back")!.Get<Button>()!.OnClick.ForEach(a => a());
        Assert.Equal("LeaveDialog", OpenDialogName);
        // Single throws unless exactly one such button is active, so this also checks that only
        // one leave dialog is showing.
        _rig.Runtime.FindAll<Button>().Single(b => b.SceneObject.Name == "Leave" && b.SceneObject.ActiveInHierarchy).OnClick.ForEach(a => a());
        _rig.Host.AdvanceSeconds(2);
        Assert.Equal(WordPuzzleScenes.Home, _rig.Runtime.Scenes.ActiveName);

        (board, answers, main) = Open(0, 0, 2);
        Assert.True(answers.IsFound(0));
        Assert.Equal('A', answers.Shown(1, 0)); // the hinted letter of ACT
        Assert.Equal(' ', answers.Shown(1, 1));
        Assert.Equal(1, board.HintsUsed);
        Assert.Equal(["TAC"], answers.BonusFound);
        // One hint was paid for before leaving; coming back neither refunds it nor charges it
        // again.
        Assert.Equal(50 - PuzzleBoard.HINT_COST, Constants.Coins);

        // ACT is the last open answer, so it solves the level. The wait lets the win be recorded:
        // stars stored and the saved board removed.
        Assert.Equal(WordResult.Answer, Spell(board, "ACT"));
        _rig.Host.AdvanceSeconds(1.5f);
        Assert.Equal(2, GameProgress.Stars(0, 0, 2)); // the hint bought before leaving counts
        Assert.Null(GameProgress.Board(0, 0, 2));
        (_, answers, _) = Open(0, 0, 2); // solved: it starts afresh
        Assert.Equal(0, answers.FoundCount);
        Assert.Empty(answers.BonusFound);
    }

    /// <summary>
    /// Level 2 has two answers of three letters, CAT and ACT. A Q cannot stand in the first row, a
    /// third row has no answer to belong to, and the other two strings are refused as well.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("CAT|...#|#-1")]
    [InlineData("Q..|...##0")]
    [InlineData("CAT|...|...##0")]
    public void SavedProgress_ThatDoesNotFit_StartsEmpty_WithALogLine(string stored)
    {
        // Stored before Open, because the board picks up its saved progress while the scene loads.
        // The key is made of world, sub-world and level.
        SecurePrefs.SetString("board_0_0_2", stored);
        var (_, answers, _) = Open(0, 0, 2);
        Assert.Equal(0, answers.FoundCount);
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("board_0_0_2") || l.Contains("World_0/SubWorld_0/Level_2"));
    }

    [Theory]
    // Sprouts-1 and Sprouts-10 share their letters: each takes the other's answers as bonus words
    [InlineData(0, 1, 0, "SPOT", WordResult.Bonus)]
    [InlineData(0, 1, 0, "POST", WordResult.Bonus)]
    [InlineData(0, 1, 0, "TOPS", WordResult.Answer)]
    [InlineData(0, 1, 9, "TOPS", WordResult.Bonus)]
    [InlineData(0, 1, 9, "POTS", WordResult.Bonus)]
    [InlineData(0, 1, 9, "SPOT", WordResult.Answer)]
    [InlineData(0, 1, 1, "VEIL", WordResult.Bonus)]
    [InlineData(1, 0, 0, "NOTE", WordResult.Bonus)]
    [InlineData(1, 0, 0, "ONES", WordResult.Bonus)]
    [InlineData(1, 0, 0, "TONS", WordResult.Bonus)]
    [InlineData(1, 0, 0, "ONSET", WordResult.Bonus)]
    [InlineData(1, 0, 0, "NOTES", WordResult.Answer)]
    [InlineData(1, 0, 0, "SNOTE", WordResult.NotAWord)]
    [InlineData(2, 1, 8, "NIECE", WordResult.Bonus)]
    public void ShippedPuzzles_TakeRealWords(int w, int s, int l, string word, WordResult expected)
    {
        // Replaces the temporary folder before the board opens. Indices count from 0 while the
        // names players see count from 1, so level 0 here is Sprouts-1 and level 9 is Sprouts-10.
        LevelTable.Folder = ShippedFolder;
        var (board, _, _) = Open(w, s, l);
        Assert.Equal(expected, Spell(board, word));
        string said = expected switch
        {
            WordResult.Bonus => "Bonus word!",
            WordResult.NotAWord => word + ": not a word",
            _ => "",
        };
        Assert.Equal(said, board.Saying);
    }

    [Fact]
    public void ShippedPuzzles_AnswersAndValidWords_AreSpeltFromTheWheel_AndSameLettersTakeTheSameWords()
    {
        var levels = Directory.GetFiles(ShippedFolder, "Level_*.json", SearchOption.AllDirectories).Select(f =>
        {
            // System.Text.Json skips public fields unless IncludeFields is set, and the words
            // would then be missing.
            var raw = JsonSerializer.Deserialize<GameLevel>(File.ReadAllText(f), new JsonSerializerOptions { IncludeFields = true })!;
            // An empty validWords must become no words at all; a plain Split would give one empty
            // word, which fails the length check below.
            return (File: Path.GetRelativePath(ShippedFolder, f), raw.word, Answers: raw.answers.Split('|'), Valid: raw.validWords.Split('|', StringSplitOptions.RemoveEmptyEntries));
        }).ToList();
        Assert.Equal(60, levels.Count);
        foreach (var (file, word, answers, valid) in levels)
        {
            foreach (var a in answers.Concat(valid))
                Assert.True(LevelTable.CanSpell(word, a) && a == a.ToUpperInvariant(), $"{file}: '{a}' cannot be spelt with {word}");
            Assert.All(valid, v => Assert.True(v.Length >= 3, $"{file}: '{v}' is shorter than 3 letters"));
            // A word in both lists would be answer and bonus at once, so the lists must not meet.
            Assert.Empty(valid.Intersect(answers));
            Assert.Equal(valid.Length, valid.Distinct().Count());
        }
        // an answer of any puzzle that another's letters spell is a word there too
        foreach (var a in levels)
            foreach (var b in levels)
                foreach (var answer in a.Answers.Where(x => LevelTable.CanSpell(b.word, x)))
                    Assert.True(b.Answers.Contains(answer) || b.Valid.Contains(answer), $"{b.File} refuses '{answer}', an answer of {a.File}");
        Assert.True(levels.Average(l => l.Valid.Length) > 10);
    }

    /// <summary>
    /// No hint keeps three stars, one or two leave two, and three or more leave one; the row with
    /// six shows that it does not sink further.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(6, 1)]
    public void Stars_FollowTheHintsBought_AndTheLevelListLightsThatMany(int hints, int stars)
    {
        Constants.Coins = 100;
        var (board, answers, _) = Open(0, 0, 1);
        for (int i = 0; i < hints; i++) Assert.True(board.Hint());
        // Hints may already have completed a word, so only the open answers are spelt. ToList
        // fixes that choice before the first Spell changes what counts as found.
        foreach (var a in answers.Answers.Where((_, i) => !answers.IsFound(i)).ToList()) Spell(board, a);
        _rig.Host.AdvanceSeconds(1.5f);
        Assert.Equal(stars, GameProgress.Stars(0, 0, 1));

        GameProgress.SetCurrent(0, 0, 0);
        // Read when the menu scene starts, so it has to be set before the load.
        PuzzleHome.OpenOnStart = PuzzleHome.Entry.LevelList;
        _rig.Runtime.Scenes.Load(WordPuzzleScenes.Home);
        _rig.Host.StepFrames(3);
        // The button names count from 1, so Level2 stands for level index 1, the one just solved.
        var button = _rig.Runtime.FindAll<LevelButton>().Single(b => b.SceneObject.Name == "Level2");
        Assert.Equal(stars, button.stars.Count(s => s.SceneObject.ActiveInHierarchy && s.Color.A == 1f));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Board_WithABanner_SitsAboveIt_AndNothingOverlapsTheWheel(int width, int height)
    {
        LevelTable.Folder = ShippedFolder;
        _rig.Runtime.Screen = new FixedScreen(width, height);
        var (board, _, _) = Open(1, 0, 0); // five letters
        // The banner is 58 high on a 720 screen and grows with the height: 87 at 1080.
        float banner = 58 * height / 720f;
        _rig.Runtime.Ui.ReservedBottom = banner;
        _rig.Host.StepFrame();
        Rect Of(string name) => _rig.Runtime.FindAll<UiRect>().Single(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy).ScreenRect;
        var letters = Enumerable.Range(0, board.Letters.Length).Select(i => Of($"Letter{i}")).ToList();
        var others = new[] { "Answers", "Hint", "Help", "Shuffle", "Ok", "BonusWords", "TopBar" }.Select(Of).ToList();
        // Y grows downwards, so Y plus Height is the lower edge. Half a pixel is allowed for
        // rounding.
        foreach (var r in letters.Concat(others))
            Assert.True(r.Y + r.Height <= height - banner + 0.5f, $"{r} reaches into the banner");
        // Two rectangles overlap only if they do so on both axes. The comparisons are strict, so
        // shared edges are allowed.
        foreach (var l in letters)
            foreach (var o in others)
                Assert.False(l.X < o.X + o.Width && o.X < l.X + l.Width && l.Y < o.Y + o.Height && o.Y < l.Y + l.Height, $"letter {l} overlaps {o}");
    }

    [Fact]
    public void StarIcon_HasFivePoints_AndIsEvenSideToSide()
    {
        var star = Homestead.Game.Art.Icons.Star();
        float A(int x, int y) => star.GetPixel(x, y).A;
        for (int y = 0; y < star.Height; y++)
            for (int x = 0; x < star.Width / 2; x++)
                Assert.True(MathF.Abs(A(x, y) - A(star.Width - 1 - x, y)) < 0.02f, $"pixel {x},{y} differs from its mirror");
        // round a circle through the points, opaque runs are the points
        int runs = 0;
        bool last = false;
        // Counts the steps from clear to opaque. Step 0 only sets the starting state, and step 360
        // samples the same pixel again, so a point lying across 0 degrees is counted once, not
        // twice or not at all.
        for (int i = 0; i <= 360; i++)
        {
            float a = i * MathF.PI / 180;
            bool on = A((int)MathF.Round(31.5f + MathF.Cos(a) * 24), (int)MathF.Round(34.5f + MathF.Sin(a) * 24)) > 0.5f;
            if (on && !last && i > 0) runs++;
            last = on;
        }
        Assert.Equal(5, runs);
    }

    [Fact]
    public void RatePrompt_OpensInThePuzzleScene_OnTheThirdSolve()
    {
        for (int solved = 1; solved <= 3; solved++)
        {
            // The same level serves all three rounds, because a solved board starts afresh and
            // takes both answers again.
            var (board, _, _) = Open(0, 0, 2);
            Spell(board, "CAT");
            Spell(board, "ACT");
            _rig.Host.AdvanceSeconds(1.5f);
            // the prompt of this scene, not the menu's (there has been no menu)
            var prompt = RateUS_Popup.instance!.popUp!;
            Assert.Same(_rig.Runtime.ActiveScene, prompt.Scene);
            Assert.Equal(solved == 3, prompt.ActiveInHierarchy);
        }
    }
}
