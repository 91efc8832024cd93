using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Tests.World;

/// <summary>Records the notices sent to the player, standing in for the notice display.</summary>
internal sealed class NoticeRecorder : Component
{
    public readonly List<string> Notices = [];
    public void ShowTextInfo(string text) => Notices.Add(text);
}

/// <summary>
/// A small headless world: a player at the origin with a view at eye height, the interaction ray below it, the name
/// label, and whatever objects a test puts in front. Frames are a fixed 1/60 s, so every wait is counted, not timed.
/// </summary>
internal sealed class WorldRig : IDisposable
{
    public static readonly Vector3 Eye = new(0, 1.5f, 0);

    public WorldRig()
    {
        Rig = new GameRig();
        Scene = Rig.Runtime.Scenes.CreateEmpty();
        Player = Scene.Create("Player");
        Player.Tag = "Player";
        Player.Add<Velm_PauseManager>();
        Notices = Player.Add<NoticeRecorder>();
        var cam = Scene.Create("Camera", Player.Transform, Eye);
        cam.Add<Camera>();
        HeadBob = cam.Add<Velm_HeadBob>();
        View = cam.Transform;
        Rotation = cam.Add<Velm_ExamineRotation>(r => { r.speedx = 1; r.speedy = 1; r.Enabled = false; });
        Scene.Create("ExaminationLight", cam.Transform).Add<Light>();
        Label = Scene.Create("itemName").Add<Label>();
        var aim = Scene.Create("AimRay", Scene.Create("FurnishingView", cam.Transform).Transform);
        Ray = aim.Add<Velm_RaycastManager>(r => r.RevealWait = 2f);
        Step();
    }

    public GameRig Rig { get; }
    public Scene Scene { get; }
    public SceneObject Player { get; }
    public Transform View { get; }
    public Velm_ExamineRotation Rotation { get; }
    public Velm_HeadBob HeadBob { get; }
    public Label Label { get; }
    public Velm_RaycastManager Ray { get; }
    public NoticeRecorder Notices { get; }
    public InputState Input => Rig.Runtime.Input;

    public SceneObject Box(string name, Vector3 at, string tag, float size = 0.3f)
    {
        var o = Scene.Create(name, null, at);
        o.Tag = tag;
        o.Add<BoxVolume>(v => v.Size = new Vector3(size));
        return o;
    }

    public Velm_InventoryItem Examinable(string name, Vector3 at, bool known)
    {
        var o = Box(name, at, "Examine");
        o.Add<Velm_WithEmission>();
        return o.Add<Velm_InventoryItem>(i => { i.itemName = name; i.ObjectKnown = known; i.Distance = 0.5f; });
    }

    /// <summary>Turns the view to look at a point.</summary>
    public void Look(Vector3 at) => View.Rotation = Rotations.LookRotation(Vector3.Normalize(at - View.Position), Vector3.UnitY);

    public void Step(int frames = 1) => Rig.Host.StepFrames(frames);

    /// <summary>Presses a named button for one frame.</summary>
    public void Tap(string name)
    {
        Input.Press(name);
        Step();
        Input.Release(name);
        Step();
    }

    public void Dispose() => Rig.Dispose();
}
