namespace Homestead.PuzzleWords;

/// <summary>Which words of a word list a puzzle's letters spell.</summary>
public static class WordList
{
    public const int MinLength = 3;

    /// <summary>
    /// The list's common words in capitals: lines of lower-case letters only, so names (capitalised), possessives
    /// and words with accents are left out, and only those with a vowel (which leaves out "tsp" and "nth").
    /// </summary>
    public static HashSet<string> Read(IEnumerable<string> lines)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in lines)
        {
            string w = raw.Trim();
            if (w.Length >= MinLength && w.All(c => c is >= 'a' and <= 'z') && w.Any(c => "aeiouy".Contains(c))) words.Add(w.ToUpperInvariant());
        }
        return words;
    }

    /// <summary>
    /// Every word of the list, and every answer of any puzzle, that the letters spell and that is not one of this
    /// puzzle's answers; shortest first, then alphabetical. Other puzzles' answers count, so two puzzles with the
    /// same letters accept the same words.
    /// </summary>
    public static List<string> ValidWords(string letters, IReadOnlyCollection<string> answers, IEnumerable<string> dictionary, IEnumerable<string> otherAnswers) =>
        dictionary.Concat(otherAnswers)
            .Where(w => w.Length >= MinLength && CanSpell(letters, w) && !answers.Contains(w))
            .Distinct(StringComparer.Ordinal)
            .OrderBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal)
            .ToList();

    public static bool CanSpell(string letters, string word)
    {
        Span<int> counts = stackalloc int[26];
        foreach (char c in letters) if (c is >= 'A' and <= 'Z') counts[c - 'A']++;
        foreach (char c in word)
            if (c is < 'A' or > 'Z' || --counts[c - 'A'] < 0) return false;
        return true;
    }
}
