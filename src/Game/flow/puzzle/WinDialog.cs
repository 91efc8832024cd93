using Homestead.Game.Platform.Template;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>
/// The solved-puzzle dialog: moves the current position to the next puzzle and credits the coins, 20 for the
/// furthest unlocked puzzle (which then moves on) and 10 for one solved before.
/// </summary>
public class WinDialog : Dialog
{
    /// <summary>The most sub-worlds a world has; the level table says how many each really has.</summary>
    public const int NUM_SUBWORLD = 5;
    public const int FirstTimeCoins = 20;
    public const int AgainCoins = 10;

    public TitleAnimator? titleAnim;
    public int numLevels, subWorld, level, coinsToadd;
    public bool isLastLevel;
    public Label? RecievedCoins;
    /// <summary>Runs after the coins were credited (the coin counter).</summary>
    public Action? onCoinsAdded;

    /// <summary>Set when the last puzzle of the last world was solved: there is no next one.</summary>
    public bool allSolved { get; private set; }

    protected override void FirstFrame()
    {
        base.FirstFrame();
        CallLater(ShowTitle, 0.35f);
        CheckUnlock();
    }

    public void ShowTitle() => titleAnim?.SetTrigger("show");

    public void CheckUnlock()
    {
        var table = LevelTable.Current;
        int world = GameProgress.CurrentWorld;
        subWorld = GameProgress.CurrentSubWorld;
        level = GameProgress.CurrentLevel;
        numLevels = Math.Max(1, table.NumLevels(world, subWorld));
        // solved: what was found and bought on it is not needed any more
        GameProgress.ClearBoard(world, subWorld, level);
        isLastLevel = GameProgress.Current == GameProgress.Unlocked;

        int nextLevel = (level + 1) % numLevels, nextSub = subWorld, nextWorld = world;
        if (level + 1 >= numLevels)
        {
            // the table's count, not the most a world may have: a world of two sub-worlds moves on after the second
            int subs = Math.Clamp(table.NumSubWorlds(world), 1, NUM_SUBWORLD);
            nextSub = (subWorld + 1) % subs;
            if (subWorld + 1 >= subs) nextWorld = world + 1;
        }
        allSolved = nextWorld >= table.NumWorlds;
        if (!allSolved)
        {
            GameProgress.SetCurrent(nextWorld, nextSub, nextLevel);
            GameProgress.CurrentSubWorldName = table.SubWorldName(nextWorld, nextSub);
        }

        if (isLastLevel)
        {
            Log.Info("Question solved once give reward");
            coinsToadd = FirstTimeCoins;
            Constants.AddCoins(FirstTimeCoins);
            // past the last puzzle, the unlocked position stands one world beyond the table: everything is solved
            if (allSolved) GameProgress.SetUnlocked(table.NumWorlds, 0, 0);
            else GameProgress.SetUnlocked(nextWorld, nextSub, nextLevel);
        }
        else
        {
            coinsToadd = AgainCoins;
            Constants.AddCoins(AgainCoins);
        }
        if (RecievedCoins is not null) RecievedCoins.Text = "YOU EARNED " + coinsToadd + " COINS";
        onCoinsAdded?.Invoke();
    }

    public void NextClick()
    {
        Close();
        TemplateLayer.PlayButtonSound();
        if (allSolved)
        {
            PuzzleHome.OpenOnStart = PuzzleHome.Entry.WorldMap;
            TemplateLayer.LoadScene(WordPuzzleScenes.Home, true);
        }
        else TemplateLayer.LoadScene(WordPuzzleScenes.GamePlay, true);
    }
}
