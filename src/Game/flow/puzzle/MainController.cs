/*
 * Runs one word puzzle from loading to the win. The first frame takes the position from
 * GameProgress, loads that level and hands it to the answer area and the board. The answer area
 * calls OnComplete, which locks the board, stores the stars and a second later has ShowWin open
 * the dialog and call for the rating check and an ad. The position is kept in fields because the
 * win dialog moves GameProgress on to the next puzzle.
 */
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>The puzzle screen: loads the current puzzle onto the board, and when every word is found shows the win dialog.</summary>
public class MainController : TemplateScreen
{
    public static MainController? instance;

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
                answers.Load(gameLevel);
            }
            board?.Load(gameLevel);
            if (levelNameText is not null) levelNameText.Text = GameProgress.CurrentSubWorldName + " - " + (level + 1);
        }
        if ((world, subWorld, level) == (0, 0, 0)) CallLater(ShowHowToPlay, 0.5f);
        // A world past the end of the list, such as 3 with three entries, requests no music.
        if (world >= 0 && world < musicByWorld.Length) TemplateLayer.PlayMusic(musicByWorld[world]);
    }

    public void ShowHowToPlay() => TemplateLayer.ShowDialog(DialogType.HowToPlay, DialogShow.REPLACE_CURRENT);

    /// <summary>Every word is found: after a second, the win dialog.</summary>
    public void OnComplete()
    {
        // A second report would queue another win dialog, and each dialog credits coins on its
        // first frame.
        if (isGameComplete) return;
        isGameComplete = true;
        if (board is not null)
        {
            board.Interactable = false;
            // No hints earn 3 stars, one or two earn 2, three or more earn 1; without a board
            // nothing is stored.
            GameProgress.SetStars(world, subWorld, level, board.HintsUsed == 0 ? 3 : board.HintsUsed <= 2 ? 2 : 1);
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
        // With letters chosen, back only clears them; it takes another press to reach onBack.
        if (board is { HasSelection: true }) { board.ClearSelection(); return; }
        onBack?.Invoke();
    }
}
