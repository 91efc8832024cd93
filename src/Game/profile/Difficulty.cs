namespace Homestead.Game.Profile;

/// <summary>How hard the houses fight back; stored in the settings.</summary>
public enum Difficulty { Peaceful = 0, Calm = 1, Normal = 2, Hard = 3 }

/// <summary>What one difficulty does to the zombies of a house.</summary>
/// <param name="Level">The difficulty.</param>
/// <param name="Name">Its name on the settings panel and in the log.</param>
/// <param name="ZombieShare">Share of the house file's zombies that are put in, spread over its list (0: none).</param>
/// <param name="LimbDamagePerSecond">Player health per second of a striking limb's contact.</param>
/// <param name="Hearing">The zombies' hearing sharpness, 0..1: a sound is heard up to its reach ÷ (2 − hearing).</param>
public readonly record struct DifficultyLevel(Difficulty Level, string Name, float ZombieShare, float LimbDamagePerSecond, float Hearing)
{
    /// <summary>The one table of the difficulties; docs/difficulty.md gives the same numbers.</summary>
    public static readonly IReadOnlyList<DifficultyLevel> Table =
    [
        new(Difficulty.Peaceful, "Peaceful", 0f, 0f, 0f),
        new(Difficulty.Calm, "Calm", 0.5f, 7f, 0.6f),
        new(Difficulty.Normal, "Normal", 0.75f, 12f, 0.8f),
        new(Difficulty.Hard, "Hard", 1f, 20f, 1f),
    ];

    public static DifficultyLevel Of(Difficulty d) => Table[Enum.IsDefined(d) ? (int)d : (int)Difficulty.Normal];

    /// <summary>Whether the house file's zombie at this index is put in: the share spread evenly over the list.</summary>
    public bool Keeps(int index) =>
        index >= 0 && (int)MathF.Floor((index + 1) * ZombieShare + 1e-4f) > (int)MathF.Floor(index * ZombieShare + 1e-4f);
}
