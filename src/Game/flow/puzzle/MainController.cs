using Homestead.Game.Monetization;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>
/// The puzzle screen: loads the current puzzle onto the board with what was found and bought on it before, keeps
/// that in the progress record as it grows, asks before leaving with it, and when every word is found stores the
/// stars and shows the win dialog.
/// </summary>
public class MainController : TemplateScreen
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static MainController? instance;

    public Label? levelNameText;
    public MusicType[] musicByWorld = [MusicType.Meadow, MusicType.Harbour, MusicType.Night];
    public int world, subWorld, level;
    public bool isGameComplete;
    public GameLevel? gameLevel;
    public PuzzleBoard? board;
    public AnswerArea? answers;
    /// <summary>Runs on the back key with no letters chosen (the level list).</summary>
    public Action? onBack;
    /// <summary>Runs when the coins change (a hint, the reward).</summary>
    public Action? onCoinsChanged;
    /// <summary>Counts the bonus words found on this puzzle.</summary>
    public Label? bonusText;

    /// <summary>Whether something was found or bought on this puzzle that leaving would leave behind.</summary>
    public bool HasProgress => !isGameComplete && ((answers?.HasProgress ?? false) || (board?.HintsUsed ?? 0) > 0);

    /// <summary>The stars a puzzle solved with that many hints earns: 3 without, 2 with one or two, 1 with more.</summary>
    public static int StarsFor(int hintsUsed) => hintsUsed <= 0 ? 3 : hintsUsed <= 2 ? 2 : 1;

    protected override void WhenCreated()
    {
        base.WhenCreated();
        instance = this;
    }

    protected override void WhenDestroyed()
    {
        // A newer screen may already have taken the field, and its reference must stay.
        if (instance == this) instance = null;
    }

    protected override void FirstFrame()
    {
        base.FirstFrame();
        (world, subWorld, level) = GameProgress.Current;
        gameLevel = LevelTable.LoadLevel(LevelTable.LevelPath(world, subWorld, level), Log);
        if (gameLevel is null)
        {
            if (levelNameText is not null) levelNameText.Text = "This puzzle could not be opened";
            if (board is not null) board.Interactable = false;
        }
        else
        {
            if (answers is not null)
            {
                answers.tileSprite ??= MonoUtils.instance?.ansTile;
                answers.onAllFound = OnComplete;
                answers.onChanged = SaveBoard;
                answers.Load(gameLevel);
            }
            board?.Load(gameLevel);
            RestoreBoard();
            if (levelNameText is not null) levelNameText.Text = GameProgress.CurrentSubWorldName + " - " + (level + 1);
        }
        if ((world, subWorld, level) == (0, 0, 0)) CallLater(ShowHowToPlay, 0.5f);
        if (world >= 0 && world < musicByWorld.Length) TemplateLayer.PlayMusic(musicByWorld[world]);
    }

    private void RestoreBoard()
    {
        ShowBonusCount();
        if (answers is null || GameProgress.Board(world, subWorld, level) is not { } record) return;
        if (!answers.Restore(record.Shown, record.Bonus))
        {
            Log.Warning($"the saved progress of puzzle '{LevelTable.LevelPath(world, subWorld, level)}' does not fit its answers; it starts empty");
            GameProgress.ClearBoard(world, subWorld, level);
            return;
        }
        board?.RestoreHints(record.Hints);
        ShowBonusCount();
        if (answers.AllFound) OnComplete();
    }

    // written at every find, so quitting the game in the middle keeps it too
    private void SaveBoard()
    {
        ShowBonusCount();
        if (isGameComplete || answers is null || gameLevel is null) return;
        GameProgress.SetBoard(world, subWorld, level, new(answers.ShownText(), [.. answers.BonusFound], board?.HintsUsed ?? 0));
    }

    private void ShowBonusCount()
    {
        if (bonusText is null) return;
        int n = answers?.BonusFound.Count ?? 0;
        bonusText.Text = n == 0 ? "" : n == 1 ? "1 bonus word" : $"{n} bonus words";
    }

    /// <summary>Leaves the puzzle by <paramref name="leave"/>; with something found or bought here, asks first.</summary>
    public void Leave(Action leave)
    {
        if (!HasProgress || TemplateLayer.ShowDialog(DialogType.LeaveLevel, DialogShow.REPLACE_CURRENT) is not YesNoDialog ask)
        {
            leave();
            return;
        }
        ask.onYesClick = leave;
    }

    public void ShowHowToPlay() => TemplateLayer.ShowDialog(DialogType.HowToPlay, DialogShow.REPLACE_CURRENT);

    /// <summary>Every word is found: after a second, the win dialog.</summary>
    public void OnComplete()
    {
        if (isGameComplete) return;
        isGameComplete = true;
        if (board is not null)
        {
            board.Interactable = false;
            GameProgress.SetStars(world, subWorld, level, StarsFor(board.HintsUsed));
        }
        CallLater(ShowWin, 1f);
    }

    public void ShowWin()
    {
        TemplateLayer.ShowDialog(DialogType.Win, DialogShow.REPLACE_CURRENT);
        TemplateLayer.PlayWinSound();
        Log.Info("game complete");
        RateUS_Popup.instance?.CheckRateUS();
        AdsManager.Instance?.ShowAds();
        AdsManager.Instance?.LogEvent("LComplete_" + world + "_" + subWorld + "_" + level);
    }

    protected override void OnBack()
    {
        // Backspace drives Back too: on the board it takes back a letter, and never leaves
        if (Player.GameContexts.Of(this).Pressed(Player.GameContexts.Menu, InputNames.Erase)) return;
        if (board is { HasSelection: true }) { board.ClearSelection(); return; }
        if (onBack is { } back) Leave(back);
    }
}
