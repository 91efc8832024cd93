using Homestead.Game.Player;

namespace Homestead.Game.World;

/// <summary>
/// Lets the player get into a vehicle standing in its entry volume and out again with E: getting in hides the
/// player and the HUD and switches the driving objects on; getting out puts the player down beside it.
/// </summary>
public class Velm_VehicleManager : Component, IEveryFrame, ITriggerHandler
{
    public SceneObject[] UsedGameObjects = [];
    public Component[] UsedScripts = [];
    public Transform? spawnPlayer;
    public bool onCar;
    public bool OnTrigger;
    public SceneObject? Player;
    public SceneObject? Canvas;
    /// <summary>The entry volume, switched off while the player sits inside.</summary>
    public BoxVolume? entryVolume;

    protected override void FirstFrame()
    {
        Player = CurrentScene.FindByName("Player");
        Canvas = CurrentScene.FindByName("Canvas");
        entryVolume ??= SceneObject.Get<BoxVolume>();
        foreach (var o in UsedGameObjects) o?.SetActive(false);
    }

    public void TriggerEnter(Volume other) { if (other.Tag == "Player") OnTrigger = true; }
    public void TriggerExit(Volume other) { if (other.Tag == "Player") OnTrigger = false; }

    public void EveryFrame()
    {
        var contexts = GameContexts.Of(this);
        if (OnTrigger)
        {
            // not while an object is held up close: the player would leave it floating in the air
            if (!onCar && !Velm_RaycastManager.ExaminingObject && ReleasedE(contexts, GameContexts.Playing)) GetIn();
        }
        else if (onCar && ReleasedE(contexts, GameContexts.Vehicle)) GetOut();
    }

    private bool ReleasedE(InputContexts contexts, InputContext context) => Input.GetButtonUp(InputNames.Interact) && contexts.Owns(context, InputNames.Interact);

    private void GetIn()
    {
        foreach (var o in UsedGameObjects) o?.SetActive(true);
        foreach (var c in UsedScripts) if (c is not null) c.Enabled = true;
        Player?.SetActive(false);
        Canvas?.SetActive(false);
        OnTrigger = false;
        if (entryVolume is not null) entryVolume.Enabled = false;
        onCar = true;
        Log.Info($"{Name}: the player gets in");
    }

    private void GetOut()
    {
        foreach (var o in UsedGameObjects) o?.SetActive(false);
        foreach (var c in UsedScripts) if (c is not null) c.Enabled = false;
        Player?.SetActive(true);
        Canvas?.SetActive(true);
        if (entryVolume is not null) entryVolume.Enabled = true;
        if (Player is not null && spawnPlayer is not null) Player.Transform.Position = spawnPlayer.Position;
        onCar = false;
        Log.Info($"{Name}: the player gets out");
    }
}
