namespace Homestead.Game.Platform;

/// <summary>Where bounce reports go (a spreadsheet or any store); its address and credentials are its own settings.</summary>
public interface IBounceConnector
{
    void Report(string objectName, float impactSpeed);
}

/// <summary>Keeps the reports in the log; the stand-in when no remote store is set up.</summary>
public sealed class LogBounceConnector(Log log) : IBounceConnector
{
    public void Report(string objectName, float impactSpeed) => log.Info($"bounce: {objectName} {impactSpeed:0.00}");
}
