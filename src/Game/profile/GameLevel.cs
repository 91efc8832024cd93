namespace Homestead.Game.Profile;

/// <summary>One word-puzzle level: its letters, answers and the other valid words.</summary>
public class GameLevel
{
    public string word = "";
    public string answers = "";
    public string validWords = "";
}
