namespace Homestead.Game.Platform;

/// <summary>Records named events without parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
}
