using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>
/// One sub-world on the world map: its place in the map gives its world and sub-world; open or locked against
/// the unlocked position, with its progress; choosing it opens that sub-world's level list.
/// </summary>
public class WorldItem : Component
{
    public Label? itemName, itemNumber;
    public UiImage? itemNumberBack;
    public UiImage? play;
    public Texture? playUnactive;
    public Button? button;
    public Label? processText;
    public Label? subWorldName;
    public int world, subWorld;
    /// <summary>The original of the level list screen.</summary>
    public SceneObject? worldLevel;
    /// <summary>Destroyed a second after a choice (the world map).</summary>
    public SceneObject? worldDestroy;
    public SceneObject? screenFaderObj;

    public bool IsOpen { get; private set; }

    protected override void FirstFrame()
    {
        var parent = Transform.Parent;
        world = parent?.Parent?.SiblingIndex ?? 0;
        subWorld = Transform.SiblingIndex;
        var table = LevelTable.Current;
        int n = table.NumLevels(world, subWorld);
        var (uw, us, ul) = GameProgress.Unlocked;
        IsOpen = world < uw || (world == uw && subWorld <= us);
        if (IsOpen)
        {
            int k = world == uw && subWorld == us ? ul : n;
            if (processText is not null) processText.Text = k + "/" + n;
            return;
        }
        if (itemName is not null) itemName.Color = itemName.Color.WithAlpha(0.5f);
        if (itemNumber is not null) itemNumber.Color = itemNumber.Color.WithAlpha(0.5f);
        if (itemNumberBack is not null) itemNumberBack.Color = itemNumberBack.Color.WithAlpha(0.5f);
        if (button is not null) button.Interactable = false;
        if (play is not null) play.Texture = playUnactive;
        if (processText is not null) processText.Text = "0/" + n;
    }

    public void OnButtonClick()
    {
        GameProgress.CurrentWorld = world;
        GameProgress.CurrentSubWorld = subWorld;
        GameProgress.CurrentSubWorldName = subWorldName?.Text ?? LevelTable.Current.SubWorldName(world, subWorld);
        // shown afresh, so its fade plays on every choice
        screenFaderObj?.SetActive(false);
        screenFaderObj?.SetActive(true);
        if (worldLevel is not null)
        {
            var list = CurrentScene.Copy(worldLevel, worldLevel.Transform.Parent);
            list.Transform.SiblingIndex = worldLevel.Transform.SiblingIndex + 1;
            list.SetActive(true);
        }
        CallLater(DisableWorld, 1f);
        TemplateLayer.PlayButtonSound();
    }

    public void DisableWorld()
    {
        if (worldDestroy is { IsLive: true } w) Engine.Destroy(w);
    }
}
