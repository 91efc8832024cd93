/*
 * Recomputes the valid words of each level file from a word list, then rewrites the files that
 * differ or, with --check, only names them. The exit code is 2 for bad arguments, 1 for a missing
 * input or for outdated files under --check, and 0 otherwise.
 */
#pragma warning disable RS0030 // the tool is an executable of its own and reports to its terminal
using Homestead.PuzzleWords;

// Fills "validWords" of every word puzzle from an English word list:
//   dotnet run --project tools/PuzzleWords -- [--words FILE] [--puzzles DIR] [--check]
string words = "/usr/share/dict/american-english";
string puzzles = Path.Combine("src", "Game", "content", "puzzles");
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard sends an option without a value to the default case, where it is reported as
        // unknown.
        case "--words" when i + 1 < args.Length: words = args[++i]; break;
        case "--puzzles" when i + 1 < args.Length: puzzles = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"PuzzleWords: unknown option '{args[i]}'");
            Console.Error.WriteLine("usage: PuzzleWords [--words FILE] [--puzzles DIR] [--check]");
            return 2;
    }
}
if (!File.Exists(words)) { Console.Error.WriteLine($"PuzzleWords: no word list at '{words}' (apt-get install wamerican)"); return 1; }
if (!Directory.Exists(puzzles)) { Console.Error.WriteLine($"PuzzleWords: no puzzle folder at '{puzzles}'"); return 1; }

var dictionary = WordList.Read(File.ReadLines(words));
var files = Directory.GetFiles(puzzles, "Level_*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
// All puzzles are read before any is written, because each one's valid words draw on the answers
// of all the others.
var levels = files.Select(f => (Path: f, Level: PuzzleFile.Read(f))).ToList();
var allAnswers = levels.SelectMany(l => l.Level.Answers).ToHashSet();
int changed = 0, total = 0;
foreach (var (path, level) in levels)
{
    var valid = WordList.ValidWords(level.Word, level.Answers, dictionary, allAnswers);
    total += valid.Count;
    string text = (level with { ValidWords = valid }).Write();
    // The whole text is compared, so a file that differs only in spacing or letter case also
    // counts as changed.
    if (text == File.ReadAllText(path)) continue;
    changed++;
    if (check) Console.WriteLine($"out of date: {path}");
    else File.WriteAllText(path, text);
}
Console.WriteLine($"{levels.Count} puzzles, {dictionary.Count} words read, {total} valid words ({(levels.Count == 0 ? 0 : total / (double)levels.Count):0.0} a puzzle); {changed} {(check ? "out of date" : "rewritten")}");
return check && changed > 0 ? 1 : 0;
