using Homestead.Game.Platform;
namespace Homestead.Game.Flow;

/// <summary>
/// The screens of the word puzzles' home scene: the home screen, and copies of the world map and level list
/// originals, one at a time. Opens on the screen the last scene asked for.
/// </summary>
public class PuzzleHome : Component
{
    public enum Entry { Home, WorldMap, LevelList }

    /// <summary>The screen the next start of the scene opens on; read once.</summary>
    public static Entry OpenOnStart { get => GameServices.Current.PuzzleOpenOnStart; set => GameServices.Current.PuzzleOpenOnStart = value; }

    public SceneObject? homeScreen, worldMap, levelList;

    private SceneObject? _shown;

    public SceneObject? Shown => _shown;

    protected override void FirstFrame()
    {
        var entry = OpenOnStart;
        OpenOnStart = Entry.Home;
        switch (entry)
        {
            case Entry.WorldMap: ShowWorldMap(); break;
            case Entry.LevelList: ShowLevelList(); break;
            default: ShowHome(); break;
        }
    }

    public void ShowHome()
    {
        Drop();
        homeScreen?.SetActive(true);
    }

    public void ShowWorldMap() => ShowCopy(worldMap);

    public void ShowLevelList() => ShowCopy(levelList);

    private void ShowCopy(SceneObject? original)
    {
        Drop();
        if (original is null) return;
        homeScreen?.SetActive(false);
        _shown = CurrentScene.Copy(original, original.Transform.Parent);
        // just above its original: under the coins, the flash and the fader
        _shown.Transform.SiblingIndex = original.Transform.SiblingIndex + 1;
        _shown.SetActive(true);
    }

    // the screens on show are copies (a level list the world map made is one too); the originals stay hidden
    private void Drop()
    {
        foreach (var c in CurrentScene.FindAll<Platform.Template.TemplateScreen>())
            if (c is WorldController or SelectLevelController && c.SceneObject.IsLive) Engine.Destroy(c.SceneObject);
        _shown = null;
    }
}
