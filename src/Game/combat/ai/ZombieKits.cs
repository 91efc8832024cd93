namespace Homestead.Game.Combat.AI;

/// <summary>A zombie's body: the figure on the humanoid skeleton, its animation controller and its ragdoll.</summary>
public sealed class ZombieRig
{
    public required SceneObject Root;
    public required AnimationController Animator;
    public required HumanoidRagdoll Ragdoll;
}

/// <summary>Builds zombie figures (several looks) with the controller graph and clips the zombie's machine drives.</summary>
public static class ZombieKits
{
    public const int Looks = 3;

    public static ZombieRig Build(Scene scene, string name, int look, Vector3 position, float yaw, Transform? parent = null)
    {
        var root = Humanoid.Build(scene, name, HumanoidLook.Zombie, parent, position);
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var animator = root.Add<AnimationController>(c => c.Graph = HumanoidClips.DefaultGraph());
        var ragdoll = root.Add<HumanoidRagdoll>();
        ragdoll.Build();
        return new ZombieRig { Root = root, Animator = animator, Ragdoll = ragdoll };
    }
}
