namespace Homestead.Engine;

/// <summary>Rect resolution outside the per-frame walk, for code that asks where one widget is.</summary>
internal static class UiLayout
{
    /// <summary>The object's rect in screen pixels, from its root canvas down, running the layouts on the way.</summary>
    public static Rect ScreenRectOf(SceneObject o)
    {
        var chain = new List<SceneObject>();
        int canvasAt = -1;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
            if (t.SceneObject.Get<Canvas>() is not null) canvasAt = chain.Count - 1;
        }
        Rect rect;
        float scale;
        int top;
        if (canvasAt >= 0)
        {
            var canvas = chain[canvasAt].Get<Canvas>()!;
            rect = canvas.ScreenRect;
            scale = canvas.Scale;
            top = canvasAt;
            ApplyLayouts(chain[top], rect, scale);
        }
        else
        {
            var screen = o.Scene?.Runtime?.Screen;
            rect = screen is null ? new Rect(0, 0, 1280, 720) : new Rect(0, 0, screen.Width, screen.Height);
            scale = 1f;
            top = chain.Count;
        }
        for (int i = top - 1; i >= 0; i--) rect = Place(chain[i], rect, scale);
        return rect;
    }

    /// <summary>Resolves an object's rect inside its parent's, after letting its layouts place its children.</summary>
    public static Rect Place(SceneObject o, Rect parent, float scale)
    {
        var own = o.Get<UiRect>();
        var rect = own?.Resolve(parent, scale) ?? parent;
        // a layout may change the object's own size (a grid fitting its rows), so resolve again after it
        if (ApplyLayouts(o, rect, scale) && own is not null) rect = own.Resolve(parent, scale);
        return rect;
    }

    public static bool ApplyLayouts(SceneObject o, Rect rect, float scale)
    {
        bool any = false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IUiLayout l && c.Enabled && !c.IsDestroyed)
            {
                l.ApplyLayout(rect, scale);
                any = true;
            }
        }
        return any;
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
