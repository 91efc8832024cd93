using Homestead.Game.Combat.Weapons;
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Combat;

/// <summary>
/// A player with a weapon holder and a firearm in a bare scene: a wall tagged "Concrete" five metres ahead, 60
/// frames a second, the playing context at the bottom of the input stack and the sounds recorded.
/// </summary>
internal sealed class WeaponsRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public WeaponsRig(Action<Velm_FireWeapon>? gunSetup = null, bool withMelee = true)
    {
        Rig = new GameRig(registerScenes: false);
        Audio = new SilentAudio(() => Rig.Runtime.Time.GameTime);
        Rig.Runtime.Audio = Audio;
        Scene = Rig.Runtime.Scenes.CreateEmpty();
        Rig.Runtime.Contexts.Base = GameContexts.Playing;

        Player = Scene.Create("Player");
        Body = Player.Add<CharacterBody>();
        Hiding = Player.Add<Velm_Hiding>();
        Notices = Player.Add<NoticeLog>();
        var camera = Scene.Create("Camera", Player.Transform, new Vector3(0, 1.6f, 0));
        MainCamera = camera.Add<Camera>(c => c.FieldOfView = 65);
        Flashlight = Scene.Create("Flashlight", camera.Transform).Add<Velm_Flashlight>();
        var holder = Scene.Create("WeaponHolder", camera.Transform);
        holder.Add<SoundSource>();

        GunObject = Scene.Create("Gun", holder.Transform);
        GunAnim = GunObject.Add<ClipPlayer>();
        Gun = GunObject.Add<Velm_FireWeapon>(g =>
        {
            g.mainCamera = MainCamera;
            g.weaponAnim = GunAnim;
            g.Concrete = Mark("Concrete");
            g.Blood = Mark("Blood");
            g.Wood = Mark("Wood");
            g.Untagged = Mark("Untagged");
            gunSetup?.Invoke(g);
        });
        Gun.aSource = GunObject.Add<SoundSource>();
        GunObject.SetActive(false);

        if (withMelee)
        {
            MeleeObject = Scene.Create("Bat", holder.Transform);
            MeleeAnim = MeleeObject.Add<ClipPlayer>();
            Melee = MeleeObject.Add<Velm_MeleeWeapon>(m => { m.weaponAnim = MeleeAnim; m.putDownLenght = 0.5f; });
            MeleeObject.SetActive(false);
        }

        Manager = holder.Add<Velm_WeaponsManager>(m => { m.currentGun = GunObject; m.currentMelee = MeleeObject; m.hitmarker = Texture.Solid("marker", Color.White); });

        Wall = Scene.Create("Wall", null, new Vector3(0, 1.6f, -5));
        Wall.Tag = "Concrete";
        Wall.Add<BoxVolume>(b => b.Size = new Vector3(6, 6, 0.2f));
        Step();
    }

    public GameRig Rig { get; }
    public SilentAudio Audio { get; }
    public Scene Scene { get; }
    public SceneObject Player { get; }
    public CharacterBody Body { get; }
    public Velm_Hiding Hiding { get; }
    public NoticeLog Notices { get; }
    public Camera MainCamera { get; }
    public Velm_Flashlight Flashlight { get; }
    public SceneObject GunObject { get; }
    public ClipPlayer GunAnim { get; }
    public Velm_FireWeapon Gun { get; }
    public SceneObject? MeleeObject { get; }
    public ClipPlayer? MeleeAnim { get; }
    public Velm_MeleeWeapon? Melee { get; }
    public Velm_WeaponsManager Manager { get; }
    public SceneObject Wall { get; }
    public InputState Input => Rig.Runtime.Input;
    public float Now => Rig.Runtime.Time.GameTimeF;

    /// <summary>Copies of the impact templates in the scene, by surface.</summary>
    public int Impacts(string surface) => Scene.AllObjects().Count(o => o.Name == $"mark {surface}");

    /// <summary>Draws the firearm and waits out its draw, leaving it full.</summary>
    public void DrawReady()
    {
        Manager.DrawGun();
        Seconds(Gun.drawTime + 0.05f);
        Assert.True(Gun.selected);
    }

    public void Step(int frames = 1) => Rig.Host.StepFrames(frames);
    public void Seconds(float s) => Rig.Host.AdvanceSeconds(s);

    /// <summary>Presses a button for one frame.</summary>
    public void Tap(string name)
    {
        Input.Press(name);
        Step();
        Input.Release(name);
    }

    public int Played(string clip) => Audio.Requests.Count(r => r.Clip == clip);

    private static SceneObject Mark(string surface)
    {
        // like the game's templates: a mark the scene's pool of impacts can place
        var t = SceneObject.CreateTemplate($"mark {surface}");
        t.Add<ImpactEffect>(e => { e.surface = surface; e.burstCount = 0; });
        return t;
    }

    public void Dispose() => Rig.Dispose();
}

/// <summary>Records the notices sent to the player.</summary>
public class NoticeLog : Component
{
    public List<string> Shown { get; } = [];
    public void ShowTextInfo(string text) => Shown.Add(text);
}

/// <summary>Moves the player's body at a set speed every frame.</summary>
public class BodyMover : Component, IEveryFrame
{
    public Vector3 velocity;
    public void EveryFrame() => SceneObject.Get<CharacterBody>()?.Move(velocity * Time.DeltaTime);
}
