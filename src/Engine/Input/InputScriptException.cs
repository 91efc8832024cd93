namespace Homestead.Engine;

/// <summary>A line of an input script that cannot be read or carried out; line 0 is the file itself.</summary>
public sealed class InputScriptException(int line, string reason)
    : Exception(line > 0 ? $"input script line {line}: {reason}" : $"input script: {reason}")
{
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}
