namespace Homestead.Game.World;

/// <summary>Shows how much trash is still lying about in the house ("Trash 3/12"), and hides once it is all gone.</summary>
public class TrashCounter : Component, IEveryFrame
{
    public Label? label;
    /// <summary>Where the house's trash lies.</summary>
    public SceneObject? trashRoot;
    /// <summary>Pieces the house was built with.</summary>
    public int total;

    public int Left { get; private set; } = -1;

    public void EveryFrame()
    {
        int left = 0;
        if (trashRoot is { IsLive: true })
            for (int i = 0; i < trashRoot.Transform.ChildCount; i++)
            {
                var o = trashRoot.Transform.GetChild(i).SceneObject;
                if (o.IsLive && o.Get<Velm_PickandDestroy>() is not null) left++;
            }
        if (left == Left) return;
        Left = left;
        if (label is not null) label.Text = left > 0 ? $"Trash {left}/{total}" : "House clean";
    }
}
