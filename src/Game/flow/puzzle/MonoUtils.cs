namespace Homestead.Game.Flow;

/// <summary>Templates of the puzzle screens, and the background of the puzzle scene chosen at random.</summary>
public class MonoUtils : Component
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static MonoUtils? instance;

    public SceneObject? levelButton;
    public SceneObject? letter, cell, lineWord;
    public Transform? textFlyTransform, rubyFly;
    public Texture[] bg = [];
    public Texture[] tiles = [];
    public SceneObject? objBg;
    public Texture? ansTile;

    protected override void WhenCreated()
    {
        ChooseBackground();
        instance = this;
    }

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    private void ChooseBackground()
    {
        if (CurrentScene.Name != WordPuzzleScenes.GamePlay || bg.Length == 0) return;
        int index = Random.Next(bg.Length);
        objBg ??= CurrentScene.FindByName("Background");
        if (objBg?.Get<UiImage>() is { } image) image.Texture = bg[index];
        // The background's index also picks the tile, so both arrays must share one order; with 4
        // backgrounds and 3 tiles, index 3 keeps the ansTile already set.
        if (index < tiles.Length) ansTile = tiles[index];
        else Log.Warning($"{Name}: {bg.Length} backgrounds but {tiles.Length} tiles");
    }
}
