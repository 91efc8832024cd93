namespace Homestead.Engine;

/// <summary>
/// Places the active children in rows of cells, left to right and top down (shop lists, inventories).
/// With <see cref="FitHeight"/> it sets its own height to its rows, so a scroll area knows how far to go.
/// </summary>
public sealed class GridLayout : Component, IUiLayout
{
    /// <summary>Cell size in canvas units.</summary>
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing = new(10, 10);
    /// <summary>Space inside the edges (left/top, and the same at the bottom when fitting the height).</summary>
    public Vector2 Padding;
    /// <summary>Cells per row; 0 or less fits as many as the width allows.</summary>
    public int Columns = 3;
    public bool FitHeight = true;

    /// <summary>Rows after the last layout.</summary>
    public int Rows { get; private set; }

    /// <summary>Columns for a given inner width in canvas units.</summary>
    public int ColumnsFor(float widthUnits)
    {
        if (Columns > 0) return Columns;
        float usable = widthUnits - 2 * Padding.X + Spacing.X;
        return Math.Max(1, (int)MathF.Floor(usable / MathF.Max(1, CellSize.X + Spacing.X)));
    }

    void IUiLayout.ApplyLayout(Rect ownRect, float scale)
    {
        int columns = ColumnsFor(scale > 0 ? ownRect.Width / scale : ownRect.Width);
        int i = 0;
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (!o.ActiveSelf || o.Get<UiRect>() is not { } r) continue;
            int col = i % columns, row = i / columns;
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.Size = CellSize;
            r.AnchoredPosition = new Vector2(Padding.X + col * (CellSize.X + Spacing.X), Padding.Y + row * (CellSize.Y + Spacing.Y));
            i++;
        }
        Rows = (i + columns - 1) / columns;
        if (FitHeight && SceneObject.Get<UiRect>() is { } own && own.AnchorMin.Y == own.AnchorMax.Y)
            own.Size = own.Size with { Y = 2 * Padding.Y + Rows * CellSize.Y + Math.Max(0, Rows - 1) * Spacing.Y };
    }
}
