namespace Homestead.Game.Combat.AI;

/// <summary>A zombie's body: the figure on the humanoid skeleton, its animation controller and its ragdoll.</summary>
public sealed class ZombieRig
{
    public required SceneObject Root;
    public required AnimationController Animator;
    public required HumanoidRagdoll Ragdoll;
    /// <summary>Which of the <see cref="ZombieKits.Looks"/> it wears.</summary>
    public int Look;
}

/// <summary>
/// Builds zombie figures (several looks) with the controller graph and clips the zombie's machine drives. The
/// graph reads "Speed" (idle, walk, run), "Attack" (1..33 claw, 34..66 bite, 67..99 grab), "Seeking" (turning in
/// place), "Crawling", the "Hit" trigger with "HitType" 1..6, the two "Reanimate From ..." triggers and "State"
/// (7, dead, falls); its "Cinematic" layer plays "Feeding State" or "Crawl Feeding State" while "Feeding".
/// </summary>
public static class ZombieKits
{
    public const int Looks = 3;
    public const string BaseLayer = "Base";
    /// <summary>The value of "State" that plays the death fall (the machine's dead state).</summary>
    public const int DeadState = 7;

    /// <summary>The attack states in the order of their bands of "Attack".</summary>
    public static readonly ImmutableArray<string> Attacks = [HumanoidClips.Attack, ZombieClips.Bite, ZombieClips.Grab];

    private static readonly Lazy<ControllerGraph> SharedGraph = new(MakeGraph);

    /// <summary>One graph for every zombie: each controller keeps its own values.</summary>
    public static ControllerGraph Graph => SharedGraph.Value;

    public static ZombieRig Build(Scene scene, string name, int look, Vector3 position, float yaw, Transform? parent = null)
    {
        look = ((look % Looks) + Looks) % Looks;
        var root = scene.Create(name, parent, position);
        Skeleton.Build(scene, root, Bones(look), scene.Runtime?.Log);
        root.Transform.LocalEulerAngles = new Vector3(0, float.IsFinite(yaw) ? yaw : 0, 0);
        var animator = root.Add<AnimationController>(c => c.Graph = Graph);
        var ragdoll = root.Add<HumanoidRagdoll>();
        // sized on the plain body: the rags and hair hanging off it are no part of the limbs
        ragdoll.Build(Humanoid.Bones(Skin(look)));
        return new ZombieRig { Root = root, Animator = animator, Ragdoll = ragdoll, Look = look };
    }

    /// <summary>The colours of a look: pale, bloodless skin and clothes gone dull with dirt.</summary>
    public static HumanoidLook Skin(int look) => (((look % Looks) + Looks) % Looks) switch
    {
        // the farmhand: torn red work shirt, jeans
        0 => new HumanoidLook(Color.FromHex(0x9DA592), Color.FromHex(0x6A2B24), Color.FromHex(0x2F3A4F), Color.FromHex(0x2A221C), Color.FromHex(0x2B2520), Color.FromHex(0xC9C2A0)),
        // the office worker: a shirt that was white, dark trousers, one shoe lost
        1 => new HumanoidLook(Color.FromHex(0x98A2A8), Color.FromHex(0xA39E8C), Color.FromHex(0x25262B), Color.FromHex(0x151515), Color.FromHex(0x57504A), Color.FromHex(0xD8D4C0)),
        // the mechanic: rust-brown overalls over the shirt, a grey stripe round the chest
        _ => new HumanoidLook(Color.FromHex(0xA9A27F), Color.FromHex(0x7A4A1E), Color.FromHex(0x6A4220), Color.FromHex(0x3A2A1C), Color.FromHex(0x15130F), Color.FromHex(0xE0D6A8)),
    };

    private static readonly Color Blood = Color.FromHex(0x4A0D0A), Gore = Color.FromHex(0x6E1712), Shadow = Color.FromHex(0x18120F), Teeth = Color.FromHex(0xC8BE98);

    /// <summary>The humanoid bones dressed as a zombie of the look: rags, tears, stains, sunken eyes, a gaping mouth.</summary>
    public static BoneSpec[] Bones(int look)
    {
        look = ((look % Looks) + Looks) % Looks;
        var c = Skin(look);
        var bones = Humanoid.Bones(c).ToDictionary(b => b.Name);
        void Add(string bone, params BodyPart[] parts) => bones[bone] = bones[bone] with { Parts = [.. bones[bone].Parts, .. parts] };
        void Replace(string bone, Func<BodyPart, BodyPart?> change) =>
            bones[bone] = bones[bone] with { Parts = [.. bones[bone].Parts.Select(change).OfType<BodyPart>()] };
        static BodyPart Box(float x, float y, float z, float ox, float oy, float oz, Color col, string name) => new(PartShape.Box, new(x, y, z), new(ox, oy, oz), col, name);
        var torn = Color.Lerp(c.Shirt, Shadow, 0.45f);

        // the face: dark sockets round the eyes, a slack open mouth with teeth, blood down the chin
        Replace("Head", p => p.Name == "Mouth" ? null : p);
        Add("Head",
            Box(0.062f, 0.05f, 0.006f, -0.045f, 0.147f, -0.106f, Shadow, "Left socket"),
            Box(0.062f, 0.05f, 0.006f, 0.045f, 0.147f, -0.106f, Shadow, "Right socket"),
            Box(0.085f, 0.045f, 0.01f, 0, 0.05f, -0.107f, Shadow, "Mouth"),
            Box(0.07f, 0.012f, 0.008f, 0, 0.066f, -0.111f, Teeth, "Teeth"),
            Box(0.05f, 0.05f, 0.006f, 0.01f, 0.012f, -0.107f, Blood, "Chin blood"));
        // hair gone in patches on every look but the office worker's
        if (look != 1)
        {
            Replace("Head", p => p.Name == "Hair" ? p with { Size = new(0.1f, 0.05f, 0.15f), Offset = new(-0.05f, 0.235f, 0.03f) } : p);
            Add("Head", Box(0.07f, 0.045f, 0.09f, 0.06f, 0.233f, -0.04f, c.Hair, "Hair tuft"));
        }

        // the shirt hangs in strips below its hem, front and back
        for (int i = 0; i < 5; i++)
        {
            float len = 0.07f + 0.05f * ((i * 3 + look) % 3);
            Add("Spine", Box(0.05f, len, 0.012f, -0.12f + i * 0.06f, -len / 2 + 0.01f, -0.097f, i % 2 == 0 ? c.Shirt : torn, $"Rag {i}"));
        }
        Add("Spine", Box(0.08f, 0.11f, 0.012f, 0.08f, -0.04f, 0.097f, torn, "Back rag"));
        // a rip across the chest showing the ribs, and a stain under it
        Add("Chest",
            Box(0.14f, 0.1f, 0.006f, 0.06f, 0.1f, -0.117f, c.Skin, "Torn skin"),
            Box(0.13f, 0.012f, 0.008f, 0.06f, 0.125f, -0.119f, Color.Lerp(c.Skin, Shadow, 0.5f), "Rib 1"),
            Box(0.13f, 0.012f, 0.008f, 0.06f, 0.095f, -0.119f, Color.Lerp(c.Skin, Shadow, 0.5f), "Rib 2"),
            Box(0.16f, 0.12f, 0.005f, -0.08f, 0.05f, -0.116f, Blood, "Stain"),
            Box(0.06f, 0.05f, 0.005f, 0.02f, 0.0f, -0.116f, Gore, "Wound"));
        if (look == 1) Add("Chest", Box(0.045f, 0.2f, 0.01f, 0, 0.13f, -0.12f, Color.FromHex(0x2A2F45), "Tie"));
        if (look == 2) Add("Chest", Box(0.405f, 0.04f, 0.235f, 0, 0.17f, 0, Color.FromHex(0x8A8F8A), "Stripe"));

        // one sleeve torn away at the shoulder, the other hanging in tatters at the elbow
        Replace("RightUpperArm", p => p.Shape == PartShape.Capsule ? p with { Color = c.Skin } : p);
        Add("RightUpperArm", new BodyPart(PartShape.Cylinder, new(0.125f, 0.06f, 0.125f), new(0, -0.03f, 0), torn, "Torn cuff"));
        Add("LeftUpperArm",
            Box(0.04f, 0.09f, 0.012f, -0.03f, -0.31f, -0.05f, torn, "Sleeve rag 1"),
            Box(0.04f, 0.06f, 0.012f, 0.03f, -0.3f, 0.05f, c.Shirt, "Sleeve rag 2"));
        Add("LeftLowerArm", Box(0.05f, 0.07f, 0.01f, 0, -0.14f, -0.047f, Gore, "Bite"));
        Add("RightHand", Box(0.065f, 0.04f, 0.095f, 0, -0.12f, 0, Blood, "Bloody fingers"));

        // a trouser leg ripped open at the shin, rags at the knee
        Add("LeftLowerLeg",
            Box(0.07f, 0.16f, 0.008f, 0, -0.16f, -0.062f, c.Skin, "Shin"),
            Box(0.05f, 0.1f, 0.01f, 0.03f, -0.02f, -0.066f, Color.Lerp(c.Trousers, Shadow, 0.4f), "Knee rag"));
        Add("RightUpperLeg", Box(0.09f, 0.1f, 0.006f, 0.02f, -0.25f, -0.077f, Blood, "Leg stain"));
        if (look == 1) Replace("RightFoot", p => p with { Color = c.Skin, Size = p.Size with { Y = 0.07f } });

        return [.. Humanoid.Bones(c).Select(b => bones[b.Name])];
    }

    /// <summary>The states of the graph with a clip, by layer index, for showing them one by one.</summary>
    public static IReadOnlyList<(int Layer, string State)> ClipStates() =>
        [.. Graph.Layers.SelectMany((l, i) => l.States.Where(s => !s.IsEmpty).Select(s => (i, s.Name)))];

    private static ControllerGraph MakeGraph()
    {
        var g = new ControllerGraph();
        g.AddFloat(HumanoidClips.SpeedParameter);
        g.AddInt(HumanoidClips.AttackParameter);
        g.AddBool(HumanoidClips.CrawlingParameter);
        g.AddBool(HumanoidClips.FeedingParameter);
        g.AddTrigger(HumanoidClips.HitTrigger);
        g.AddInt(HumanoidClips.HitTypeParameter);
        g.AddTrigger(HumanoidClips.GetUpFromBackTrigger);
        g.AddTrigger(HumanoidClips.GetUpFromFrontTrigger);
        g.AddInt(HumanoidClips.SeekingParameter);
        g.AddInt(HumanoidClips.StateParameter);
        g.AddFloat(HumanoidClips.LowerBodyDamageParameter);
        g.AddFloat(HumanoidClips.UpperBodyDamageParameter);
        // the limbs hurt the player only while the machine holds this up, the moment a blow lands
        g.AddFloat(HumanoidClips.AttackStrikeParameter);

        var body = g.AddLayer(BaseLayer);
        var move = body.AddBlend(HumanoidClips.LocomotionState, HumanoidClips.SpeedParameter,
            new(0, HumanoidClips.MakeIdle()), new(HumanoidClips.WalkSpeed, HumanoidClips.MakeWalk()), new(HumanoidClips.RunSpeed, HumanoidClips.MakeRun()));
        body.DefaultState = move;
        AnimationClip[] attackClips = [HumanoidClips.MakeAttack(), ZombieClips.MakeBite(), ZombieClips.MakeGrab()];
        for (int i = 0; i < attackClips.Length; i++)
        {
            var attack = body.AddState(Attacks[i], attackClips[i]);
            // 1..33, 34..66, 67..99
            move.AddTransition(attack, 0.15f).When(HumanoidClips.AttackParameter, ConditionKind.Greater, i * 33 + 0.5f).When(HumanoidClips.AttackParameter, ConditionKind.Less, i * 33 + 33.5f);
            attack.AddTransition(move, 0.25f).AtExitTime(0.95f);
        }
        var crawl = body.AddState(HumanoidClips.Crawl, HumanoidClips.MakeCrawl());
        body.AddAnyStateTransition(crawl, 0.3f).When(HumanoidClips.CrawlingParameter);
        crawl.AddTransition(move, 0.4f).When(HumanoidClips.CrawlingParameter, ConditionKind.IfNot);
        for (int type = 1; type <= 6; type++)
        {
            var hit = body.AddState(ZombieClips.Hits[type], ZombieClips.MakeHit(type));
            body.AddAnyStateTransition(hit, 0.05f).When(HumanoidClips.HitTrigger).When(HumanoidClips.HitTypeParameter, ConditionKind.Equals, type).CanRestartTarget = true;
            hit.AddTransition(move, 0.2f).AtExitTime(0.9f);
        }
        var fromBack = body.AddState(HumanoidClips.GetUpFromBack, HumanoidClips.MakeGetUpFromBack());
        var fromFront = body.AddState(HumanoidClips.GetUpFromFront, HumanoidClips.MakeGetUpFromFront());
        body.AddAnyStateTransition(fromBack, 0.1f).When(HumanoidClips.GetUpFromBackTrigger);
        body.AddAnyStateTransition(fromFront, 0.1f).When(HumanoidClips.GetUpFromFrontTrigger);
        fromBack.AddTransition(move, 0.3f).AtExitTime(1f);
        fromFront.AddTransition(move, 0.3f).AtExitTime(1f);
        var left = body.AddState(HumanoidClips.TurnLeft, HumanoidClips.MakeTurn(HumanoidClips.TurnLeft, 1));
        var right = body.AddState(HumanoidClips.TurnRight, HumanoidClips.MakeTurn(HumanoidClips.TurnRight, -1));
        move.AddTransition(left, 0.2f).When(HumanoidClips.SeekingParameter, ConditionKind.Less, -0.5f);
        move.AddTransition(right, 0.2f).When(HumanoidClips.SeekingParameter, ConditionKind.Greater, 0.5f);
        left.AddTransition(move, 0.2f).When(HumanoidClips.SeekingParameter, ConditionKind.Greater, -0.5f);
        right.AddTransition(move, 0.2f).When(HumanoidClips.SeekingParameter, ConditionKind.Less, 0.5f);
        var death = body.AddState(ZombieClips.Death, ZombieClips.MakeDeath());
        body.AddAnyStateTransition(death, 0.15f).When(HumanoidClips.StateParameter, ConditionKind.Equals, DeadState);

        var cinematic = g.AddLayer(HumanoidClips.CinematicLayer, 1f);
        var empty = cinematic.AddState(HumanoidClips.EmptyState, null);
        cinematic.DefaultState = empty;
        var feed = cinematic.AddState(HumanoidClips.FeedingState, HumanoidClips.MakeFeed());
        var crawlFeed = cinematic.AddState(HumanoidClips.CrawlFeedingState, HumanoidClips.MakeCrawlFeed());
        empty.AddTransition(crawlFeed, 0.5f).When(HumanoidClips.FeedingParameter).When(HumanoidClips.CrawlingParameter);
        empty.AddTransition(feed, 0.5f).When(HumanoidClips.FeedingParameter).When(HumanoidClips.CrawlingParameter, ConditionKind.IfNot);
        feed.AddTransition(empty, 0.5f).When(HumanoidClips.FeedingParameter, ConditionKind.IfNot);
        crawlFeed.AddTransition(empty, 0.5f).When(HumanoidClips.FeedingParameter, ConditionKind.IfNot);
        return g;
    }
}
