using Homestead.Game.Platform;

namespace Homestead.Game.Monetization;

/// <summary>Asks the player to update when the feed publishes another version than this one.</summary>
public class UpDateGame : Component
{
    public SceneObject? upgradePopUp;
    /// <summary>True: the prompt cannot be dismissed.</summary>
    public bool restrictUpdate;

    public bool isUpdateRequire
    {
        get
        {
            string version = Prefs.GetString(MoreGame.Version, OutsideServices.AppVersion);
            return version.Length > 0 && version != OutsideServices.AppVersion;
        }
    }

    protected override void FirstFrame()
    {
        Engine.KeepAcrossLoads(SceneObject);
        if (isUpdateRequire) upgradePopUp?.SetActive(true);
    }

    public void btnUpdate() => Links.Open(Engine, OutsideServices.StoreDetailsUrl);

    public void btnCancel()
    {
        if (restrictUpdate) return;
        upgradePopUp?.SetActive(false);
        Engine.Destroy(SceneObject);
    }
}
