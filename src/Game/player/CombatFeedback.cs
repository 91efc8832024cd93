using Homestead.Game.Combat.AI;

namespace Homestead.Game.Player;

/// <summary>
/// What the HUD tells of the fight: a red mark at the screen's edge toward whoever hit the player (it follows the
/// view as the player turns and fades), a red flash of the screen's edges on every hurt, and a flash with a sound
/// when a zombie goes down for good.
/// </summary>
public class CombatFeedback : Component, IEveryFrame
{
    public Velm_PlayerHealth? health;
    /// <summary>The player's view: marks point from its facing.</summary>
    public Transform? view;
    /// <summary>The hurt flash (red edges over the whole screen) and the kill flash (warm edges).</summary>
    public UiImage? hurtFlash, killFlash;
    /// <summary>The edge marks, reused in turn; and the kill mark at the crosshair.</summary>
    public UiImage[] marks = [];
    public UiImage? killMark;
    public SoundSource? killSource;
    public SoundClip? killSound;
    /// <summary>Seconds a mark, the hurt flash and the kill flash take to fade.</summary>
    public float markSeconds = 1.6f, flashSeconds = 0.45f, killSeconds = 0.8f;
    /// <summary>Opacity of the hurt flash at a hit, and of the kill flash.</summary>
    public float hurtPeak = 0.6f, killPeak = 0.45f;
    /// <summary>Degrees within which a new hit renews the mark already there instead of taking another.</summary>
    public float sameSideDegrees = 40f;
    /// <summary>How far in from the screen's edge a mark's middle sits, in canvas pixels.</summary>
    public float inset = 46f;

    /// <summary>Zombies that died since the scene began.</summary>
    public int Kills { get; private set; }
    public float HurtFlash => _hurt;
    public float KillFlash => _kill;

    // each zombie with whether it was down last frame
    private readonly List<(Velm_AIZombieStateMachine Zombie, bool Down)> _zombies = [];
    private Vector3[] _from = [];
    private float[] _life = [];
    private UiRect?[] _rects = [];
    private UiRect? _killRect;
    private Canvas? _canvas;
    private int _hits;
    private float _hurt, _kill;

    protected override void FirstFrame()
    {
        foreach (var z in CurrentScene.FindAll<Velm_AIZombieStateMachine>(includeInactive: true)) _zombies.Add((z, z.health <= 0));
        _from = new Vector3[marks.Length];
        _life = new float[marks.Length];
        _rects = [.. marks.Select(m => m.Layout)];
        _killRect = killMark?.Layout;
        _canvas = FindInParents<Canvas>();
        _hits = health?.Hits ?? 0;
        foreach (var m in marks) m.SceneObject.SetActive(false);
        Show(hurtFlash, 0);
        Show(killFlash, 0);
        Show(killMark, 0);
    }

    public void EveryFrame()
    {
        float dt = Time.DeltaTime;
        if (health is { IsDestroyed: false } h && h.Hits != _hits)
        {
            _hits = h.Hits;
            _hurt = 1;
            if (h.LastHitFrom is { } from) Mark(from);
        }
        for (int i = 0; i < _zombies.Count; i++)
        {
            var (z, wasDown) = _zombies[i];
            bool down = !z.IsDestroyed && z.health <= 0;
            if (down && !wasDown) Killed();
            _zombies[i] = (z, down);
        }

        _hurt = MathF.Max(0, _hurt - dt / flashSeconds);
        _kill = MathF.Max(0, _kill - dt / killSeconds);
        Show(hurtFlash, _hurt * hurtPeak);
        Show(killFlash, _kill * killPeak);
        Show(killMark, MathF.Min(1, _kill * 1.5f));
        if (_killRect is { } k) k.Size = new Vector2(56, 56) * (1 + 0.5f * _kill * _kill);
        for (int i = 0; i < marks.Length; i++)
        {
            if (_life[i] <= 0) continue;
            _life[i] = MathF.Max(0, _life[i] - dt / markSeconds);
            Place(marks[i], _rects[i], _from[i], _life[i]);
        }
    }

    /// <summary>The angle of a point round the view, degrees: 0 ahead, 90 to the right, ±180 behind.</summary>
    public static float AngleFrom(Transform view, Vector3 point)
    {
        var d = point - view.Position;
        // on the ground plane, whatever the view's pitch: looking down must not squeeze the angles
        var right = view.Right with { Y = 0 };
        if (right.LengthSquared() < 1e-8f) return 0;
        right = Vector3.Normalize(right);
        var forward = Vector3.Cross(Vector3.UnitY, right);
        float ahead = d.X * forward.X + d.Z * forward.Z, side = d.X * right.X + d.Z * right.Z;
        if (ahead * ahead + side * side < 1e-8f) return 0;
        return MathF.Atan2(side, ahead) * 180f / MathF.PI;
    }

    /// <summary>Where on the screen's border a mark at that angle sits: -1..1 each way, y down, one of them ±1.</summary>
    public static Vector2 EdgeFor(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return m < 1e-6f ? new Vector2(0, -1) : d / m;
    }

    private void Mark(Vector3 from)
    {
        if (marks.Length == 0 || view is null) return;
        float angle = AngleFrom(view, from);
        int slot = -1;
        for (int i = 0; i < marks.Length; i++)
            if (_life[i] > 0 && MathF.Abs(Wrap(AngleFrom(view, _from[i]) - angle)) < sameSideDegrees) { slot = i; break; }
        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < marks.Length; i++) if (_life[i] < _life[slot]) slot = i;
        }
        _from[slot] = from;
        _life[slot] = 1;
    }

    private void Place(UiImage mark, UiRect? r, Vector3 from, float life)
    {
        if (view is null) return;
        var e = EdgeFor(AngleFrom(view, from));
        bool across = MathF.Abs(e.Y) >= MathF.Abs(e.X);
        if (r is not null)
        {
            var size = across ? new Vector2(300, 84) : new Vector2(84, 300);
            // the screen in canvas units; toward a corner the mark slides along its edge and stays whole on screen
            var screen = _canvas is { } c ? c.ScreenRect : new Rect(0, 0, 1280, 720);
            float scale = _canvas?.Scale ?? 1;
            var half = new Vector2(screen.Width, screen.Height) / (2 * MathF.Max(scale, 1e-3f));
            var reach = Vector2.Max(half - size / 2, Vector2.Zero);
            var at = new Vector2(e.X * (half.X - inset), e.Y * (half.Y - inset));
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = Vector2.Clamp(at, -reach, reach);
            r.Size = size;
        }
        mark.Texture = across ? CombatFeedbackArt.HitMarkAcross : CombatFeedbackArt.HitMarkAlong;
        Show(mark, MathF.Min(1, life * 1.6f));
    }

    private void Killed()
    {
        Kills++;
        _kill = 1;
        if (killSource is not null && killSound is not null) killSource.PlayOneShot(killSound);
    }

    private static float Wrap(float degrees) => ((degrees % 360) + 540) % 360 - 180;

    private static void Show(UiImage? image, float alpha)
    {
        if (image is null) return;
        bool on = alpha > 0.001f;
        if (image.SceneObject.ActiveSelf != on) image.SceneObject.SetActive(on);
        if (on) image.Color = image.Color with { A = alpha };
    }
}
