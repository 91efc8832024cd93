namespace Homestead.Game.Platform;

/// <summary>How a shown placement ended.</summary>
public enum ShowCompletionState { Skipped, Completed, Unknown }

public interface IOrvoInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}

public interface IOrvoLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, string error, string message);
}

public interface IOrvoShowListener
{
    void OnShowFailure(string placementId, string error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}

/// <summary>
/// The second advertising network: a game id, placements by id, privacy metadata and listeners. Listeners may be
/// called on a worker thread.
/// </summary>
public interface IOrvoAds
{
    void SetMetaData(string category, string key, string value);
    void Initialize(string gameId, bool testMode, IOrvoInitializationListener listener);
    void Load(string placementId, IOrvoLoadListener listener);
    void Show(string placementId, IOrvoShowListener listener);
}
