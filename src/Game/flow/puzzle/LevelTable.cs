using System.Text.Json;
using System.Text.Json.Serialization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>
/// The worlds of the word puzzles, their sub-worlds with display names and level counts, read from the puzzle
/// folder's "worlds.json"; and the puzzle levels themselves, one file each, by path.
/// </summary>
public sealed class LevelTable
{
    public const string TableFile = "worlds.json";
    public const int MaxLevelsPerSubWorld = 200;

    private static readonly string DefaultFolder = Path.Combine(AppContext.BaseDirectory, "content", "puzzles");

    /// <summary>The puzzle folder of the bound game.</summary>
    public static string Folder { get => GameServices.Current.LevelFolder ?? DefaultFolder; set => GameServices.Current.LevelFolder = value; }

    public sealed record SubWorld(string Name, int Levels);
    public sealed record World(string Name, IReadOnlyList<SubWorld> SubWorlds);

    public IReadOnlyList<World> Worlds { get; }

    public LevelTable(IReadOnlyList<World> worlds) => Worlds = worlds;

    /// <summary>The table of the puzzle folder, read once per folder.</summary>
    public static LevelTable Current
    {
        get
        {
            var game = GameServices.Current;
            string folder = Folder;
            if (game.Levels is null || game.LevelsFolder != folder)
            {
                game.LevelsFolder = folder;
                game.Levels = Read(Path.Combine(folder, TableFile), game.Runtime.Log);
            }
            return game.Levels;
        }
    }

    public int NumWorlds => Worlds.Count;
    public int NumSubWorlds(int world) => world >= 0 && world < Worlds.Count ? Worlds[world].SubWorlds.Count : 0;

    /// <summary>Levels of a sub-world; 0 outside the table.</summary>
    public int NumLevels(int world, int subWorld) =>
        subWorld >= 0 && subWorld < NumSubWorlds(world) ? Worlds[world].SubWorlds[subWorld].Levels : 0;

    public string SubWorldName(int world, int subWorld) =>
        subWorld >= 0 && subWorld < NumSubWorlds(world) ? Worlds[world].SubWorlds[subWorld].Name : $"World {world + 1}";

    public string WorldName(int world) => world >= 0 && world < Worlds.Count ? Worlds[world].Name : $"World {world + 1}";

    /// <summary>One world of one sub-world of one level, so the screens still open when the table cannot be read.</summary>
    public static LevelTable Fallback { get; } = new([new World("Words", [new SubWorld("First words", 1)])]);

    public static LevelTable Read(string path, Log? log)
    {
        try
        {
            if (!File.Exists(path))
            {
                log?.Warning($"puzzle table '{path}' is missing; one puzzle is offered");
                return Fallback;
            }
            var file = JsonSerializer.Deserialize<TableFileData>(File.ReadAllText(path), JsonOptions);
            var worlds = new List<World>();
            foreach (var w in file?.worlds ?? [])
            {
                if (w is null) continue;
                var subs = new List<SubWorld>();
                foreach (var s in w.subWorlds ?? [])
                {
                    if (s is null) continue;
                    // every sub-world needs a level: the list and the win rules divide by the count
                    int n = Math.Clamp(s.levels, 1, MaxLevelsPerSubWorld);
                    if (n != s.levels) log?.Warning($"puzzle table: sub-world '{s.name}' has {s.levels} levels; {n} are used");
                    subs.Add(new SubWorld(string.IsNullOrWhiteSpace(s.name) ? $"Part {subs.Count + 1}" : s.name.Trim(), n));
                }
                if (subs.Count > 0) worlds.Add(new World(string.IsNullOrWhiteSpace(w.name) ? $"World {worlds.Count + 1}" : w.name.Trim(), subs));
            }
            if (worlds.Count > 0) return new LevelTable(worlds);
            log?.Warning($"puzzle table '{path}' lists no worlds; one puzzle is offered");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Warning($"puzzle table '{path}' cannot be read ({e.Message}); one puzzle is offered");
        }
        return Fallback;
    }

    /// <summary>The relative path of a puzzle, as its file is named under the folder (without the extension).</summary>
    public static string LevelPath(int world, int subWorld, int level) => $"World_{world}/SubWorld_{subWorld}/Level_{level}";

    /// <summary>
    /// Reads the puzzle at a relative path; null, with one log line, when it is missing, malformed or has no answer
    /// that its letters can spell. Answers its letters cannot spell are dropped.
    /// </summary>
    public static GameLevel? LoadLevel(string relativePath, Log? log)
    {
        string path = Path.Combine(Folder, relativePath + ".json");
        try
        {
            if (!File.Exists(path)) { log?.Warning($"puzzle '{relativePath}' is missing ({path})"); return null; }
            var level = JsonSerializer.Deserialize<GameLevel>(File.ReadAllText(path), JsonOptions);
            if (level is null) { log?.Warning($"puzzle '{relativePath}' is empty"); return null; }
            string letters = Clean(level.word);
            if (letters.Length is < 2 or > 9) { log?.Warning($"puzzle '{relativePath}' has {letters.Length} letters; 2 to 9 are needed"); return null; }
            var answers = new List<string>();
            foreach (var a in Split(level.answers))
            {
                if (CanSpell(letters, a) && !answers.Contains(a)) answers.Add(a);
                else log?.Warning($"puzzle '{relativePath}': '{a}' cannot be spelt with {letters} or is listed twice; left out");
            }
            if (answers.Count == 0) { log?.Warning($"puzzle '{relativePath}' has no answer its letters can spell"); return null; }
            var valid = Split(level.validWords).Where(v => CanSpell(letters, v) && !answers.Contains(v)).Distinct();
            return new GameLevel { word = letters, answers = string.Join("|", answers), validWords = string.Join("|", valid) };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Warning($"puzzle '{relativePath}' cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>Whether a word uses only the given letters, each at most as often as it is there.</summary>
    public static bool CanSpell(string letters, string word)
    {
        if (word.Length < 2) return false;
        Span<int> counts = stackalloc int[26];
        foreach (char c in letters) counts[c - 'A']++;
        foreach (char c in word)
        {
            if (c is < 'A' or > 'Z' || --counts[c - 'A'] < 0) return false;
        }
        return true;
    }

    public static IEnumerable<string> Split(string? list) =>
        (list ?? "").Split(['|', ',', ';', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(Clean).Where(w => w.Length > 0);

    private static string Clean(string? s) => new((s ?? "").ToUpperInvariant().Where(c => c is >= 'A' and <= 'Z').ToArray());

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    private sealed class TableFileData
    {
        public List<WorldData?>? worlds { get; set; }
    }

    private sealed class WorldData
    {
        public string? name { get; set; }
        public List<SubWorldData?>? subWorlds { get; set; }
    }

    private sealed class SubWorldData
    {
        public string? name { get; set; }
        public int levels { get; set; }
    }
}
