using Homestead.Game.Flow;
using Homestead.Game.Player;

namespace Homestead.Game.Combat.AI;

/// <summary>
/// A showcase of the zombies in the first house, played by itself: a shot wakes the zombie in the bathroom, it comes
/// through the door and attacks the player, is shot in the legs and falls, gets up, and dies of a shot to the head.
/// A camera in a corner of the room watches, and the player shows as a figure.
/// </summary>
public static class ZombieDemo
{
    public const string Name = "Zombies";

    public static void Build(Scene scene)
    {
        Profile.Constants.CurrentLevel = 0;
        GameplayScene.Build(scene);
        scene.Create("Zombie demo").Add<ZombieDemoDirector>();
    }
}

/// <summary>Runs the showcase: each moment is logged as "zombie demo: ..." when it starts.</summary>
public class ZombieDemoDirector : Component, IEveryFrame
{
    public Vector3 playerSpot = new(2.0f, 0, 2.4f);
    /// <summary>The watching camera, in a corner of the living room, and the point it looks at.</summary>
    public Vector3 viewFrom = new(4.75f, 2.3f, 0.35f), viewAt = new(2.4f, 0.7f, 3.0f);

    private int _frame;
    private string _moment = "";
    private float _since;
    private SceneObject? _player;
    private Velm_AIZombieStateMachine? _zombie;

    public void EveryFrame()
    {
        _frame++;
        _since += Time.DeltaTime;
        _player ??= CurrentScene.FindByName("Player");
        _zombie ??= CurrentScene.FindByName("Zombie 2")?.Get<Velm_AIZombieStateMachine>();
        if (_player is null || _zombie is null) return;
        if (_frame == 3)
        {
            _player.Transform.Position = playerSpot;
            // one zombie plays; the garden ones would crowd the room
            foreach (var other in CurrentScene.FindAll<Velm_AIZombieStateMachine>())
                if (other != _zombie) other.SceneObject.SetActive(false);
            // the player as others see it, and a camera that sees it whole
            Humanoid.Build(CurrentScene, "Player figure", HumanoidLook.Person, _player.Transform);
            var eye = CurrentScene.Create("Demo camera", null, viewFrom);
            eye.Transform.LookAt(viewAt);
            eye.Add<Camera>(c => { c.FieldOfView = 70; c.Near = 0.05f; c.Far = 80; c.Depth = 5; c.ClearColor = Color.Black; c.CullingMask = ~Camera.LayerBit(GameplayScene.WeaponLayer); });
            Moment("waiting");
        }
        if (_frame < 3) return;
        Face(_zombie.Transform.Position);

        switch (_moment)
        {
            case "waiting" when _since > 1.5f:
                GameSceneManager.Noise(_player.Transform.Position + new Vector3(0, 1.4f, 0), 18f, 1f); // a pistol shot
                Moment("shot heard");
                break;
            case "shot heard" when _zombie._currentStateType == AIStateType.Attack:
                Moment("attacking");
                break;
            case "attacking" when _since > 2.5f:
                Hit(Velm_AIZombieStateMachine.LowerBodyTag, 30, new Vector3(0, 0, -40));
                Moment("legs shot");
                break;
            case "legs shot" when _zombie.boneControlType == AIBoneControlType.RagdollToAnim:
                Moment("getting up");
                break;
            case "getting up" when _zombie.boneControlType == AIBoneControlType.Animated && _since > 0.5f:
                Moment("up again");
                break;
            case "up again" when _since > 1.5f:
                Hit(Velm_AIZombieStateMachine.HeadTag, 100, new Vector3(0, 0, -30));
                Moment("head shot");
                break;
        }
    }

    private void Hit(string tag, int damage, Vector3 push)
    {
        foreach (var part in _zombie!.bodyParts)
            if (part.Tag == tag)
            {
                _zombie.TakeDamage(part.Transform.Position, Vector3.Transform(push, _player!.Transform.Rotation), damage, part, 0);
                return;
            }
    }

    private void Face(Vector3 point)
    {
        var to = point - _player!.Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 0.01f) return;
        _player.Transform.Rotation = Velm_AIZombieState.LookRotation(to);
        _player.Get<Velm_FirstPersonController>()?.SyncLookFromTransform();
    }

    private void Moment(string name)
    {
        _moment = name;
        _since = 0;
        Log.Info($"zombie demo: {name}");
    }
}
