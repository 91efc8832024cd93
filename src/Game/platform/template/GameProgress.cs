using Homestead.Game.Flow;

namespace Homestead.Game.Platform.Template;

/// <summary>
/// The progress record of the word puzzles: the current position (world, sub-world, level, each from 0), the
/// unlocked position (the furthest the player may go), the current sub-world's name, the stars of solved puzzles
/// and the template's own currency. Kept in the encrypted preferences; nothing is cached.
/// </summary>
public static class GameProgress
{
    public static int CurrentWorld { get => Get("current_world"); set => Set("current_world", value); }
    public static int CurrentSubWorld { get => Get("current_subworld"); set => Set("current_subworld", value); }
    public static int CurrentLevel { get => Get("current_level"); set => Set("current_level", value); }

    public static int UnlockedWorld { get => Get("unlocked_world"); set => Set("unlocked_world", value); }
    public static int UnlockedSubWorld { get => Get("unlocked_subworld"); set => Set("unlocked_subworld", value); }
    public static int UnlockedLevel { get => Get("unlocked_level"); set => Set("unlocked_level", value); }

    public static string CurrentSubWorldName
    {
        get => SecurePrefs.GetString("current_subworld_name", LevelTable.Current.SubWorldName(CurrentWorld, CurrentSubWorld));
        set => SecurePrefs.SetString("current_subworld_name", value ?? "");
    }

    /// <summary>The template layer's own currency; the word puzzles pay in the game's coins instead.</summary>
    public static int Ruby { get => Get("ruby"); set => Set("ruby", value); }

    public static (int World, int SubWorld, int Level) Current => (CurrentWorld, CurrentSubWorld, CurrentLevel);
    public static (int World, int SubWorld, int Level) Unlocked => (UnlockedWorld, UnlockedSubWorld, UnlockedLevel);

    public static void SetCurrent(int world, int subWorld, int level)
    {
        CurrentWorld = world;
        CurrentSubWorld = subWorld;
        CurrentLevel = level;
    }

    public static void SetUnlocked(int world, int subWorld, int level)
    {
        UnlockedWorld = world;
        UnlockedSubWorld = subWorld;
        UnlockedLevel = level;
    }

    /// <summary>Whether a puzzle lies at or before the unlocked one.</summary>
    public static bool IsOpen(int world, int subWorld, int level) =>
        Compare((world, subWorld, level), Unlocked) <= 0;

    /// <summary>Whether a puzzle lies before the unlocked one, that is, was solved.</summary>
    public static bool IsSolved(int world, int subWorld, int level) =>
        Compare((world, subWorld, level), Unlocked) < 0;

    public static int Compare((int W, int S, int L) a, (int W, int S, int L) b) =>
        a.W != b.W ? a.W.CompareTo(b.W) : a.S != b.S ? a.S.CompareTo(b.S) : a.L.CompareTo(b.L);

    /// <summary>Stars of a solved puzzle, 1..3; 0 when not solved.</summary>
    public static int Stars(int world, int subWorld, int level) => Math.Clamp(Get(StarKey(world, subWorld, level)), 0, 3);

    /// <summary>Keeps the better of the stored and the new stars.</summary>
    public static void SetStars(int world, int subWorld, int level, int stars) =>
        Set(StarKey(world, subWorld, level), Math.Max(Stars(world, subWorld, level), Math.Clamp(stars, 1, 3)));

    private static string StarKey(int w, int s, int l) => $"stars_{w}_{s}_{l}";

    /// <summary>
    /// What was found and bought on a puzzle not solved yet: each answer's cells ("R..|ART", a dot for a hidden
    /// letter), the bonus words found and the hints bought. Kept until the puzzle is solved.
    /// </summary>
    public sealed record BoardRecord(string Shown, IReadOnlyList<string> Bonus, int Hints)
    {
        public string Format() => Shown + "#" + string.Join("|", Bonus) + "#" + Hints.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>The record of a stored text; null for text of another shape.</summary>
        public static BoardRecord? Parse(string? text)
        {
            var parts = (text ?? "").Split('#');
            if (parts.Length != 3 || !int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int hints)) return null;
            return new(parts[0], parts[1].Split('|', StringSplitOptions.RemoveEmptyEntries), hints);
        }
    }

    /// <summary>The record of an unsolved puzzle's progress; null when there is none or it cannot be read (one log line).</summary>
    public static BoardRecord? Board(int world, int subWorld, int level)
    {
        string key = BoardKey(world, subWorld, level);
        if (!SecurePrefs.HasKey(key)) return null;
        var record = BoardRecord.Parse(SecurePrefs.GetString(key, ""));
        if (record is null) GameServices.Runtime?.Log.Warning($"puzzle progress '{key}' cannot be read; the puzzle starts empty");
        return record;
    }

    public static void SetBoard(int world, int subWorld, int level, BoardRecord record) => SecurePrefs.SetString(BoardKey(world, subWorld, level), record.Format());

    public static void ClearBoard(int world, int subWorld, int level) => SecurePrefs.DeleteKey(BoardKey(world, subWorld, level));

    private static string BoardKey(int w, int s, int l) => $"board_{w}_{s}_{l}";

    // a position is never negative, whatever the store holds
    private static int Get(string key) => Math.Max(0, SecurePrefs.GetInt(key, 0));
    private static void Set(string key, int value) => SecurePrefs.SetInt(key, Math.Max(0, value));
}
