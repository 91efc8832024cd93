using System.Text.Json;

namespace Homestead.PuzzleWords;

/// <summary>One puzzle file: its wheel, its answers and its other valid words, as the game reads them.</summary>
public sealed record PuzzleFile(string Word, IReadOnlyList<string> Answers, IReadOnlyList<string> ValidWords)
{
    public static PuzzleFile Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        string Field(string name) => doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        static string[] Split(string s) => s.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(w => w.ToUpperInvariant()).ToArray();
        return new(Field("word").ToUpperInvariant(), Split(Field("answers")), Split(Field("validWords")));
    }

    // the files keep the layout they were written in: two-space indents, one field a line
    public string Write() =>
        "{\n" +
        $"  \"word\": {JsonSerializer.Serialize(Word)},\n" +
        $"  \"answers\": {JsonSerializer.Serialize(string.Join("|", Answers))},\n" +
        $"  \"validWords\": {JsonSerializer.Serialize(string.Join("|", ValidWords))}\n" +
        "}\n";
}
