namespace Homestead.Game.Combat.AI;

/// <summary>Keeps a zombie's damage read-out on the screen over its head, and off the screen while the head is behind the view or gone.</summary>
public class ZombieReadoutPlacer : Component, IAfterEveryFrame
{
    public Transform? head;
    public Camera? view;
    public Canvas? canvas;
    /// <summary>Metres above the head bone.</summary>
    public float lift = 0.45f;

    private UiRect? _rect;

    public void AfterEveryFrame()
    {
        _rect ??= GetComponent<UiRect>();
        view = GameSceneManager.Find(SceneObject.Scene)?.View(Time.GameTimeF) ?? view;
        if (_rect is null || head is null || view is null) return;
        var screen = Engine.Screen;
        var p = view.WorldToScreenPoint(head.Position + new Vector3(0, lift, 0), screen.Width, screen.Height);
        float scale = canvas?.Scale ?? 1;
        _rect.AnchoredPosition = head.SceneObject.ActiveInHierarchy && p.Z > 0.1f && float.IsFinite(p.X) && float.IsFinite(p.Y) && scale > 0
            ? new Vector2(p.X / scale, p.Y / scale)
            : new Vector2(-10000, -10000);
    }
}
