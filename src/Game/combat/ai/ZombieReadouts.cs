namespace Homestead.Game.Combat.AI;

/// <summary>
/// The damage read-outs of a house's zombies, on their own canvas under the HUD and every panel: one shows over a
/// zombie's head only while the view sees that head (not through a wall or from outside), and only the nearest
/// few at once, so a crowd does not stack them over the screen.
/// </summary>
public class ZombieReadouts : Component, IAfterEveryFrame
{
    /// <summary>Read-outs shown at once at most.</summary>
    public int maxShown = 2;
    /// <summary>Layers that hide a head from the view: the house and its furniture.</summary>
    public int blockingLayers = Layers.Mask(Layers.Default, Layers.Item);

    private readonly List<ZombieReadoutPlacer> _placers = [];
    private readonly List<(float Distance, ZombieReadoutPlacer Placer, Vector2 At, Vector3 Head)> _candidates = [];
    private readonly List<RayHit> _hits = [];
    private Canvas? _canvas;
    private bool _found;

    public void AfterEveryFrame()
    {
        if (!_found)
        {
            _found = true;
            _canvas = GetComponent<Canvas>();
            _placers.AddRange(SceneObject.FindAllInChildren<ZombieReadoutPlacer>(includeInactive: true));
        }
        var view = GameSceneManager.Find(SceneObject.Scene)?.View(Time.GameTimeF);
        var screen = Engine.Screen;
        float scale = _canvas?.Scale ?? 1;
        var eye = view?.Transform.Position ?? Vector3.Zero;
        _candidates.Clear();
        foreach (var placer in _placers)
        {
            if (placer.IsDestroyed) continue;
            if (view is null || placer.head is not { } head || !head.SceneObject.ActiveInHierarchy || !(scale > 0)) { placer.Place(null); continue; }
            var anchor = placer.Anchor;
            var p = view.WorldToScreenPoint(anchor, screen.Width, screen.Height);
            if (!(p.Z > 0.1f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) { placer.Place(null); continue; }
            _candidates.Add((Vector3.Distance(eye, anchor), placer, new Vector2(p.X / scale, p.Y / scale), head.Position));
        }
        // nearest first, and a ray only until enough are shown: a crowd on the screen costs a few rays, not one each
        _candidates.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        int shown = 0;
        foreach (var (_, placer, at, head) in _candidates)
        {
            bool show = shown < maxShown && Seen(eye, head, placer.zombie);
            if (show) shown++;
            placer.Place(show ? at : null);
        }
    }

    /// <summary>Nothing of the house stands between the eye and the head; the zombie's own body does not count.</summary>
    private bool Seen(Vector3 eye, Vector3 head, Velm_AIZombieStateMachine? zombie)
    {
        var towards = head - eye;
        float length = towards.Length();
        if (!(length > 1e-3f)) return true;
        Physics.RaycastAll(eye, towards / length, _hits, length - 0.05f, blockingLayers);
        foreach (var hit in _hits)
            if (zombie is null || !hit.Transform.IsChildOf(zombie.Transform)) return false;
        return true;
    }
}
