/*
 * Builds the humanoid's clips from hand-written joint angles and wires them into a ready
 * controller graph. Each Make method starts a clip with New, then fills one track per bone through
 * Rot and Pos, which turn fractions of the clip into seconds; Gait serves both walk and run. Cycle
 * lets one list of keys drive both sides of the body half a cycle apart. In looping clips the
 * first and last keys agree, except for the hips' forward travel and the turn's yaw, whose
 * leftover is the root motion of one pass. DefaultGraph builds its own clips, so the result is
 * meant to be built once and shared.
 */
namespace Homestead.Engine;

/// <summary>
/// Clips for the <see cref="Humanoid"/> skeleton, authored as joint angles in degrees at fractions of the clip.
/// Conventions: +X swings a hanging limb forward, bends an elbow and lifts the toes; -X bends a knee, leans the trunk
/// forward and nods the head down. The hips track is the root: its horizontal travel and yaw are root motion.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// These are clip names, and DefaultGraph reuses most of them as state names. "Attack" and
    /// "Hit" are also parameter names below, which does not clash because states and parameters are
    /// looked up separately.
    /// </summary>
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Attack = "Attack", Feed = "Feed", Hit = "Hit",
        GetUpFromBack = "Get Up From Back", GetUpFromFront = "Get Up From Front", Crawl = "Crawl", CrawlFeed = "Crawl Feed",
        TurnLeft = "Turn Left", TurnRight = "Turn Right";

    /// <summary>Degrees a turn-in-place clip turns the figure per second, by root motion.</summary>
    public const float TurnRate = 75f;

    /// <summary>Metres the walk and run travel per second, and the crawl per cycle.</summary>
    public const float WalkSpeed = 1.3f, RunSpeed = 4f, CrawlTravel = 0.5f;

    /// <summary>
    /// Hip height when standing: a hips key at H has the legs straight, and lower keys need bent
    /// knees to keep the feet on the ground.
    /// </summary>
    private const float H = Humanoid.HipHeight;

    /// <summary>
    /// Each call builds new clip objects, so keep the list rather than calling again for every
    /// figure.
    /// </summary>
    public static IReadOnlyList<AnimationClip> All() =>
        [MakeIdle(), MakeWalk(), MakeRun(), MakeAttack(), MakeHit(), MakeFeed(), MakeGetUpFromBack(), MakeGetUpFromFront(), MakeCrawl(),
            MakeCrawlFeed(), MakeTurn(TurnLeft, 1), MakeTurn(TurnRight, -1)];

    /// <summary>Names in <see cref="DefaultGraph"/>.</summary>
    public const string SpeedParameter = "Speed", AttackParameter = "Attack", CrawlingParameter = "Crawling", FeedingParameter = "Feeding",
        HitTrigger = "Hit", HitTypeParameter = "HitType", GetUpFromBackTrigger = "Reanimate From Back", GetUpFromFrontTrigger = "Reanimate From Front",
        SeekingParameter = "Seeking", StateParameter = "State", LowerBodyDamageParameter = "Lower Body Damage", UpperBodyDamageParameter = "Upper Body Damage",
        AttackStrikeParameter = "Attack Strike", LocomotionState = "Locomotion", CinematicLayer = "Cinematic", FeedingState = "Feeding State", CrawlFeedingState = "Crawl Feeding State", EmptyState = "Empty";

    /// <summary>
    /// A controller graph for a walking figure: idle, walk and run blended by "Speed"; an attack while "Attack" is
    /// above 0; a flinch on "Hit"; turning in place while "Seeking" is -1 or 1; a crawl while "Crawling"; get-ups on
    /// their triggers; and a "Cinematic" layer that feeds while "Feeding", kneeling or, when crawling, lying. The
    /// other values a figure's owner reports ("State", the damage, "Attack Strike" while a blow lands) are declared so
    /// that setting them is no error.
    /// One graph serves any number of figures.
    /// </summary>
    public static ControllerGraph DefaultGraph()
    {
        var g = new ControllerGraph();
        // Parameters are declared before any transition names them, because When declares a
        // missing one by its condition alone: an undeclared "Hit" would become a bool, not a
        // trigger, and "Attack" a float, not an int.
        g.AddFloat(SpeedParameter);
        g.AddInt(AttackParameter);
        g.AddBool(CrawlingParameter);
        g.AddBool(FeedingParameter);
        g.AddTrigger(HitTrigger);
        g.AddInt(HitTypeParameter);
        g.AddTrigger(GetUpFromBackTrigger);
        g.AddTrigger(GetUpFromFrontTrigger);
        g.AddInt(SeekingParameter);
        g.AddInt(StateParameter);
        g.AddFloat(LowerBodyDamageParameter);
        g.AddFloat(UpperBodyDamageParameter);
        g.AddFloat(AttackStrikeParameter);

        // The first layer is the base and has weight 1 whatever is asked for. Its first state,
        // locomotion, becomes the default the controller starts in.
        var body = g.AddLayer("Base");
        // The thresholds are the speeds at which the clips themselves travel, so the blend's root
        // motion keeps close to the parameter. A Speed of 2.65 lies midway between the walk at 1.3
        // and the run at 4.
        var move = body.AddBlend(LocomotionState, SpeedParameter, new(0, MakeIdle()), new(WalkSpeed, MakeWalk()), new(RunSpeed, MakeRun()));
        var attack = body.AddState(Attack, MakeAttack());
        var crawl = body.AddState(Crawl, MakeCrawl());
        var hit = body.AddState(Hit, MakeHit());
        var fromBack = body.AddState(GetUpFromBack, MakeGetUpFromBack());
        var fromFront = body.AddState(GetUpFromFront, MakeGetUpFromFront());
        // An attack starts only from locomotion, so a flinching, crawling or rising figure does
        // not go straight into one.
        move.AddTransition(attack, 0.15f).When(AttackParameter, ConditionKind.Greater, 0);
        // With no condition, the exit time alone ends the attack, at 0.95 of 1.1 seconds, or about
        // 1.05 seconds in. If "Attack" is still above 0 by then, locomotion leads into another
        // one.
        attack.AddTransition(move, 0.25f).AtExitTime(0.95f);
        // "Crawling" stays true for as long as the figure crawls. CanRestartTarget is left false
        // here, so the condition that keeps holding does not start the crawl over again and again.
        body.AddAnyStateTransition(crawl, 0.3f).When(CrawlingParameter);
        crawl.AddTransition(move, 0.4f).When(CrawlingParameter, ConditionKind.IfNot);
        body.AddAnyStateTransition(fromBack, 0.1f).When(GetUpFromBackTrigger);
        body.AddAnyStateTransition(fromFront, 0.1f).When(GetUpFromFrontTrigger);
        // A second blow during a flinch starts the flinch again; without the restart flag the
        // transition could not enter the state already playing. When returns the transition
        // itself, which is why the flag can be set at the end of the chain.
        body.AddAnyStateTransition(hit, 0.05f).When(HitTrigger).CanRestartTarget = true;
        hit.AddTransition(move, 0.2f).AtExitTime(0.9f);
        // An exit time of 1 lets the whole 3-second get-up play, so the figure is upright before
        // locomotion fades in.
        fromBack.AddTransition(move, 0.3f).AtExitTime(1f);
        fromFront.AddTransition(move, 0.3f).AtExitTime(1f);
        var left = body.AddState(TurnLeft, MakeTurn(TurnLeft, 1));
        var right = body.AddState(TurnRight, MakeTurn(TurnRight, -1));
        // "Seeking" is an int of -1, 0 or 1, and thresholds at half values separate the three
        // without testing for equality. Note the signs: -1 picks the left turn, whose clip is
        // built with direction 1.
        move.AddTransition(left, 0.2f).When(SeekingParameter, ConditionKind.Less, -0.5f);
        move.AddTransition(right, 0.2f).When(SeekingParameter, ConditionKind.Greater, 0.5f);
        // Taken for 0 as well as 1. A change straight from -1 to 1 therefore passes through
        // locomotion, which then picks the right turn.
        left.AddTransition(move, 0.2f).When(SeekingParameter, ConditionKind.Greater, -0.5f);
        right.AddTransition(move, 0.2f).When(SeekingParameter, ConditionKind.Less, 0.5f);

        var cinematic = g.AddLayer(CinematicLayer, 1f);
        // Added first, so this layer starts here. With no clip the state leaves the base layer
        // showing until feeding begins.
        var empty = cinematic.AddState(EmptyState, null);
        var feed = cinematic.AddState(FeedingState, MakeFeed());
        var crawlFeed = cinematic.AddState(CrawlFeedingState, MakeCrawlFeed());
        // The two ways out test "Crawling" for opposite values, so just one can match while
        // "Feeding" is true.
        empty.AddTransition(crawlFeed, 0.5f).When(FeedingParameter).When(CrawlingParameter);
        empty.AddTransition(feed, 0.5f).When(FeedingParameter).When(CrawlingParameter, ConditionKind.IfNot);
        // Feeding states lead only back to the empty one. If "Crawling" changes during a feed, the
        // pose stays as it is until "Feeding" goes false and comes on again.
        feed.AddTransition(empty, 0.5f).When(FeedingParameter, ConditionKind.IfNot);
        crawlFeed.AddTransition(empty, 0.5f).When(FeedingParameter, ConditionKind.IfNot);
        return g;
    }

    /// <summary>
    /// A slow breath: the trunk moves and the hips sink 8 millimetres by the middle of the loop,
    /// then return. Legs and arms differ from side to side, so the stance is not symmetrical.
    /// </summary>
    public static AnimationClip MakeIdle()
    {
        var c = New(Idle, 2.4f, WrapMode.Loop);
        Pos(c, "Hips", (0, 0, H, 0), (0.5f, 0, H - 0.008f, 0), (1, 0, H, 0));
        Rot(c, "Spine", (0, 2, 0, 0), (0.5f, 3.5f, 0, 0), (1, 2, 0, 0));
        Rot(c, "Chest", (0, -4, 0, 0), (0.5f, -2, 2, 0), (1, -4, 0, 0));
        Rot(c, "Neck", (0, -6, 0, 3), (0.5f, -4, 0, 5), (1, -6, 0, 3));
        Rot(c, "Head", (0, -4, 5, 6), (0.5f, -7, -3, 8), (1, -4, 5, 6));
        Arms(c, (0, 12, 8, 18), (0.5f, 16, 10, 22), (1, 12, 8, 18));
        Rot(c, "LeftUpperLeg", (0, 3, 0, -2), (1, 3, 0, -2));
        Rot(c, "RightUpperLeg", (0, -2, -8, 3), (1, -2, -8, 3));
        Rot(c, "LeftLowerLeg", (0, -6, 0, 0), (1, -6, 0, 0));
        Rot(c, "RightLowerLeg", (0, -3, 0, 0), (1, -3, 0, 0));
        Rot(c, "RightFoot", (0, 3, 8, 0), (1, 3, 8, 0));
        return c;
    }

    /// <summary>
    /// The cycle lasts one second, so its travel in metres equals the speed.
    /// </summary>
    public static AnimationClip MakeWalk() => Gait(Walk, 1f, WalkSpeed, thigh: 24, kneeSwing: -58, arm: 18, elbow: 22, bob: 0.03f, lean: -6);

    /// <summary>
    /// Travel is speed times length: 4 metres a second over 0.7 seconds gives 2.8 metres a cycle.
    /// Change the length in both places or the clip no longer moves at RunSpeed.
    /// </summary>
    public static AnimationClip MakeRun() => Gait(Run, 0.7f, RunSpeed * 0.7f, thigh: 42, kneeSwing: -100, arm: 40, elbow: 80, bob: 0.06f, lean: -14);

    /// <summary>A two-step cycle: the left foot strikes at the start, the right at the half.</summary>
    private static AnimationClip Gait(string name, float length, float travel, float thigh, float kneeSwing, float arm, float elbow, float bob, float lean)
    {
        var c = New(name, length, WrapMode.Loop);
        // The hips sway 5 degrees to each side as part of the step; with yaw extraction off, that
        // sway stays in the pose and does not steer the figure.
        c.ExtractRootYaw = false;
        var hips = c.Track("Hips");
        // The keys are evenly spaced, so straight lines between them give a constant forward
        // speed; easing would make the figure surge at every key.
        hips.Interpolation = KeyInterpolation.Linear;
        // steady travel with a dip at each foot strike
        hips.SetPositions([.. Enumerable.Range(0, 9).Select(i =>
        {
            // Nine keys, one every eighth of the cycle, are enough to catch both dips and both
            // rises.
            float t = i / 8f;
            // Runs through two full waves a cycle: 1 at fractions 0, 0.5 and 1, where a foot
            // strikes, and -1 at 0.25 and 0.75.
            float dip = MathF.Cos(t * 4 * MathF.PI);
            // Height runs from H - 1.3 * bob at a strike to H - 0.3 * bob between strikes; for the
            // walk's bob of 0.03 that is 0.911 and 0.941. Z ends at -travel rather than back at 0,
            // which is the distance a loop covers.
            return (t * length, new Vector3(0, H - bob * 0.5f * (1 + dip) - bob * 0.3f, -travel * t));
        })]);
        Rot(c, "Hips", (0, 0, 5, 1), (0.25f, 0, 0, -2), (0.5f, 0, -5, -1), (0.75f, 0, 0, 2), (1, 0, 5, 1));
        // Spine and chest share the lean as 0.4 and 0.6, and neck and head take back 0.5 and 0.3
        // of it. For the run's -14 degrees the trunk leans the full 14, while the head stays
        // within about 3 degrees of level.
        Rot(c, "Spine", (0, lean * 0.4f, -3, 0), (0.5f, lean * 0.4f, 3, 0), (1, lean * 0.4f, -3, 0));
        Rot(c, "Chest", (0, lean * 0.6f, -5, 0), (0.25f, lean * 0.6f + 2, 0, 0), (0.5f, lean * 0.6f, 5, 0), (0.75f, lean * 0.6f + 2, 0, 0), (1, lean * 0.6f, -5, 0));
        Rot(c, "Neck", (0, -lean * 0.5f, 3, 0), (0.5f, -lean * 0.5f, -3, 0), (1, -lean * 0.5f, 3, 0));
        Rot(c, "Head", (0, -lean * 0.3f, 2, 0), (0.5f, -lean * 0.3f, -2, 0), (1, -lean * 0.3f, 2, 0));
        // The same keys serve both legs; a phase of 0.5 moves the right one half a cycle on.
        foreach (var (side, phase) in new[] { ("Left", 0f), ("Right", 0.5f) })
        {
            // strike, load, pass, push off, swing, reach
            Rot(c, $"{side}UpperLeg", Cycle(phase, (0, thigh, 0, 0), (0.15f, thigh * 0.6f, 0, 0), (0.5f, -thigh, 0, 0), (0.7f, -thigh * 0.2f, 0, 0), (0.85f, thigh * 1.1f, 0, 0)));
            // The knee folds most at 0.7 of its own cycle, in mid-swing, so the foot clears the
            // ground. For the right leg that falls at 0.2 of the clip. Cycle adds the closing key,
            // so no key at 1 is listed.
            Rot(c, $"{side}LowerLeg", Cycle(phase, (0, -4, 0, 0), (0.15f, -16, 0, 0), (0.4f, -6, 0, 0), (0.55f, -20, 0, 0), (0.7f, kneeSwing, 0, 0), (0.9f, -12, 0, 0)));
            Rot(c, $"{side}Foot", Cycle(phase, (0, 12, 0, 0), (0.15f, 0, 0, 0), (0.5f, -8, 0, 0), (0.6f, -22, 0, 0), (0.8f, 6, 0, 0)));
            // the arm swings against the leg of its side
            float x = side == "Left" ? -1 : 1;
            // Starts at -arm while the thigh of the same side is at +thigh, and swaps at the half.
            // The Z angle carries the sign of the side, so both arms lean away from the body.
            Rot(c, $"{side}UpperArm", Cycle(phase, (0, -arm, 0, 6 * x), (0.5f, arm, 0, 6 * x)));
            Rot(c, $"{side}LowerArm", Cycle(phase, (0, elbow * 0.6f, 0, 0), (0.5f, elbow * 1.3f, 0, 0)));
            Rot(c, $"{side}Hand", (0, 0, 0, 0), (1, 0, 0, 0));
        }
        return c;
    }

    /// <summary>
    /// Plays once, starting and ending close to a standing pose, with the hardest point of the blow
    /// at about 0.6 of the clip, or 0.66 seconds.
    /// </summary>
    public static AnimationClip MakeAttack()
    {
        // both arms rise and claw down, the chest leaning into it
        var c = New(Attack, 1.1f, WrapMode.Once);
        // The hips draw back 3 centimetres, lunge 10 ahead and return to 0, so the attack adds no
        // lasting travel.
        Pos(c, "Hips", (0, 0, H, 0), (0.35f, 0, H - 0.03f, 0.03f), (0.6f, 0, H - 0.07f, -0.1f), (1, 0, H, 0));
        Rot(c, "Spine", (0, 0, 0, 0), (0.35f, 8, 10, 0), (0.6f, -18, -10, 0), (1, 0, 0, 0));
        Rot(c, "Chest", (0, -3, 0, 0), (0.35f, 10, 15, 0), (0.6f, -20, -15, 0), (1, -3, 0, 0));
        Rot(c, "Head", (0, 0, 0, 0), (0.35f, 10, -10, 0), (0.6f, -5, 5, 0), (1, 0, 0, 0));
        Rot(c, "LeftUpperArm", (0, 15, 0, -10), (0.35f, 150, 0, -20), (0.6f, 45, 0, 10), (1, 15, 0, -10));
        // The right arm peaks at 0.3 and lands at 0.55, a twentieth of the clip ahead of the left,
        // so the claws do not move as one.
        Rot(c, "RightUpperArm", (0, 15, 0, 10), (0.3f, 155, 0, 25), (0.55f, 35, 0, -10), (1, 15, 0, 10));
        Rot(c, "LeftLowerArm", (0, 20, 0, 0), (0.35f, 40, 0, 0), (0.6f, 10, 0, 0), (1, 20, 0, 0));
        Rot(c, "RightLowerArm", (0, 20, 0, 0), (0.3f, 45, 0, 0), (0.55f, 5, 0, 0), (1, 20, 0, 0));
        // The left leg steps into the lunge with a bent knee, which goes with the 7-centimetre
        // drop of the hips at the same fraction.
        Rot(c, "LeftUpperLeg", (0, 0, 0, 0), (0.6f, 25, 0, 0), (1, 0, 0, 0));
        Rot(c, "LeftLowerLeg", (0, 0, 0, 0), (0.6f, -30, 0, 0), (1, 0, 0, 0));
        Rot(c, "RightUpperLeg", (0, 0, 0, 0), (0.6f, -12, 0, 0), (1, 0, 0, 0));
        Rot(c, "RightLowerLeg", (0, 0, 0, 0), (0.6f, -8, 0, 0), (1, 0, 0, 0));
        return c;
    }

    /// <summary>
    /// The blow peaks at 0.2 of 0.6 seconds, just 0.12 seconds in, and the rest is recovery. That
    /// leaves the 0.05-second fade in DefaultGraph time to finish before the peak.
    /// </summary>
    public static AnimationClip MakeHit()
    {
        // struck in the chest: the trunk and head snap back, the arms fling out, then it recovers
        var c = New(Hit, 0.6f, WrapMode.Once);
        Pos(c, "Hips", (0, 0, H, 0), (0.2f, 0, H - 0.02f, 0.06f), (1, 0, H, 0));
        Rot(c, "Spine", (0, 0, 0, 0), (0.2f, 14, -6, 0), (0.6f, 4, 0, 0), (1, 0, 0, 0));
        Rot(c, "Chest", (0, -3, 0, 0), (0.2f, 12, -8, 0), (0.6f, 2, 0, 0), (1, -3, 0, 0));
        // The head peaks before the trunk, at 0.15, then swings past level to -8 before it
        // settles.
        Rot(c, "Head", (0, 0, 0, 0), (0.15f, 25, 10, 5), (0.45f, -8, 0, 0), (1, 0, 0, 0));
        // The arms' first and last keys are the idle's arm angles, rounded: Arms gives 12 and -7.2
        // for the left, 9.6 and 7.2 for the right. Keep them in step if the idle changes, or the
        // fades at either end will show a jump in the arms.
        Rot(c, "LeftUpperArm", (0, 12, 0, -7), (0.2f, -25, 0, -35), (0.6f, 10, 0, -10), (1, 12, 0, -7));
        Rot(c, "RightUpperArm", (0, 10, 0, 7), (0.2f, -20, 0, 40), (0.6f, 8, 0, 10), (1, 10, 0, 7));
        Rot(c, "LeftLowerArm", (0, 8, 0, 0), (0.2f, 30, 0, 0), (1, 8, 0, 0));
        Rot(c, "RightLowerArm", (0, 11, 0, 0), (0.2f, 35, 0, 0), (1, 11, 0, 0));
        Rot(c, "LeftUpperLeg", (0, 0, 0, 0), (0.25f, -8, 0, 0), (1, 0, 0, 0));
        Rot(c, "RightUpperLeg", (0, 0, 0, 0), (0.25f, 12, 0, 0), (1, 0, 0, 0));
        Rot(c, "RightLowerLeg", (0, 0, 0, 0), (0.25f, -15, 0, 0), (1, 0, 0, 0));
        return c;
    }

    /// <summary>
    /// Loops without travel: the hips stay 0.1 behind the origin throughout and only bob by 2
    /// centimetres.
    /// </summary>
    public static AnimationClip MakeFeed()
    {
        // kneeling over something on the ground, tearing at it
        var c = New(Feed, 2f, WrapMode.Loop);
        // The height suits a kneeling leg: 0.55 less 0.06 to the hip joint and about 0.41 of
        // nearly upright thigh leaves the knee some 8 centimetres above the ground.
        Pos(c, "Hips", (0, 0, 0.55f, 0.1f), (0.5f, 0, 0.57f, 0.1f), (1, 0, 0.55f, 0.1f));
        Rot(c, "Hips", (0, 5, 0, 0), (1, 5, 0, 0));
        Rot(c, "Spine", (0, -30, 0, 0), (0.3f, -38, 5, 0), (0.6f, -26, -5, 0), (1, -30, 0, 0));
        Rot(c, "Chest", (0, -28, 0, 0), (0.3f, -35, 0, 0), (0.6f, -22, 0, 0), (1, -28, 0, 0));
        Rot(c, "Neck", (0, -10, 0, 0), (0.3f, -20, 10, 0), (0.6f, 5, -10, 0), (1, -10, 0, 0));
        Rot(c, "Head", (0, -15, 0, 0), (0.3f, -25, 0, 10), (0.6f, 10, 0, -5), (1, -15, 0, 0));
        // The arms work against each other: at 0.3 the left is drawn in while the right reaches
        // out, and at 0.6 they have changed places.
        Rot(c, "LeftUpperArm", (0, 70, 0, -15), (0.3f, 45, 0, -10), (0.6f, 80, 0, -20), (1, 70, 0, -15));
        Rot(c, "RightUpperArm", (0, 55, 0, 15), (0.3f, 80, 0, 20), (0.6f, 40, 0, 10), (1, 55, 0, 15));
        Rot(c, "LeftLowerArm", (0, 30, 0, 0), (0.3f, 70, 0, 0), (0.6f, 25, 0, 0), (1, 30, 0, 0));
        Rot(c, "RightLowerArm", (0, 50, 0, 0), (0.3f, 20, 0, 0), (0.6f, 75, 0, 0), (1, 50, 0, 0));
        foreach (var side in new[] { "Left", "Right" })
        {
            Rot(c, $"{side}UpperLeg", (0, 5, 0, 0), (1, 5, 0, 0));
            // Hips 5, thigh 5 and knee -100 add up to -90, which lays the shin flat on the ground
            // behind the knee. Change one and the others must make up for it.
            Rot(c, $"{side}LowerLeg", (0, -100, 0, 0), (1, -100, 0, 0));
            Rot(c, $"{side}Foot", (0, -40, 0, 0), (1, -40, 0, 0));
        }
        return c;
    }

    /// <summary>Turning on the spot, stepping round; <paramref name="direction"/> 1 turns left, -1 right.</summary>
    public static AnimationClip MakeTurn(string name, float direction)
    {
        // At TurnRate, 1.2 seconds make a quarter turn, 90 degrees, in each pass.
        const float length = 1.2f;
        var c = New(name, length, WrapMode.Loop);
        var hips = c.Track("Hips");
        hips.Interpolation = KeyInterpolation.Linear;
        // Only the sign of the direction counts here, and 0 is taken as left; NaN makes MathF.Sign
        // throw. The chest and head below use the value itself, so a direction of 2 would twist
        // them twice as far without turning the figure faster.
        float turn = TurnRate * length * MathF.Sign(direction == 0 ? 1 : direction);
        // Five linear keys, at 0, 22.5, 45, 67.5 and 90 degrees for a left turn. The last does not
        // return to 0: that yaw is what root motion hands to the figure. Yaw extraction is
        // therefore left as New made it, unlike in the gaits and the crawl.
        hips.SetEuler([.. Enumerable.Range(0, 5).Select(i => (i / 4f * length, new Vector3(0, turn * i / 4f, 0)))]);
        // The hips dip at 0.25 and 0.75, when one foot or the other is in the air.
        Pos(c, "Hips", (0, 0, H, 0), (0.25f, 0, H - 0.02f, 0), (0.5f, 0, H, 0), (0.75f, 0, H - 0.02f, 0), (1, 0, H, 0));
        Rot(c, "Chest", (0, -4, 6 * direction, 0), (0.5f, -3, 8 * direction, 0), (1, -4, 6 * direction, 0));
        Rot(c, "Head", (0, -3, 10 * direction, 0), (1, -3, 10 * direction, 0));
        foreach (var (side, phase, x) in new[] { ("Left", 0f, -1f), ("Right", 0.5f, 1f) })
        {
            // Each leg lifts in the first half of its own cycle and stands in the second, so one
            // foot is down while the other steps: the left lifts around 0.25, the right around
            // 0.75.
            Rot(c, $"{side}UpperLeg", Cycle(phase, (0, 0, 0, 0), (0.25f, 22, 0, 0), (0.5f, 0, 0, 0)));
            Rot(c, $"{side}LowerLeg", Cycle(phase, (0, -3, 0, 0), (0.25f, -40, 0, 0), (0.5f, -3, 0, 0)));
            Rot(c, $"{side}UpperArm", Cycle(phase, (0, 14, 0, 7 * x), (0.5f, 6, 0, 7 * x)));
            Rot(c, $"{side}LowerArm", (0, 15, 0, 0), (1, 15, 0, 0));
        }
        return c;
    }

    public static AnimationClip MakeCrawlFeed()
    {
        // lying face down over something, the head and hands at it
        var c = New(CrawlFeed, 2f, WrapMode.Loop);
        Pos(c, "Hips", (0, 0, 0.16f, 0), (1, 0, 0.16f, 0));
        // Pitches the whole body forward almost flat, 0.16 above the ground; the positive spine
        // and chest angles then arch the trunk up again.
        Rot(c, "Hips", (0, -84, 0, 0), (1, -84, 0, 0));
        Rot(c, "Spine", (0, 8, 0, 0), (0.4f, 12, 4, 0), (1, 8, 0, 0));
        Rot(c, "Chest", (0, 10, 0, 0), (0.4f, 18, -4, 0), (1, 10, 0, 0));
        Rot(c, "Neck", (0, 5, 0, 0), (0.3f, -10, 8, 0), (0.6f, 10, -8, 0), (1, 5, 0, 0));
        Rot(c, "Head", (0, -10, 0, 0), (0.3f, -25, 0, 10), (0.6f, 5, 0, -8), (1, -10, 0, 0));
        foreach (var (side, phase, x) in new[] { ("Left", 0f, -1f), ("Right", 0.5f, 1f) })
        {
            // Half a cycle apart, the hands take turns: each draws back to 95 degrees and reaches
            // out to 130.
            Rot(c, $"{side}UpperArm", Cycle(phase, (0, 120, 0, 25 * x), (0.3f, 95, 0, 20 * x), (0.6f, 130, 0, 30 * x)));
            Rot(c, $"{side}LowerArm", Cycle(phase, (0, 70, 0, 0), (0.3f, 100, 0, 0), (0.6f, 60, 0, 0)));
            Rot(c, $"{side}UpperLeg", (0, 2, 0, 4 * x), (1, 2, 0, 4 * x));
            Rot(c, $"{side}LowerLeg", (0, -10, 0, 0), (1, -10, 0, 0));
            Rot(c, $"{side}Foot", (0, -50, 0, 0), (1, -50, 0, 0));
        }
        return c;
    }

    public static AnimationClip MakeCrawl()
    {
        // lying face down, pulling itself along with the arms, the legs dragging
        var c = New(Crawl, 1.6f, WrapMode.Loop);
        // As in the gaits, the hips' 4-degree sway must stay in the pose and not turn the figure.
        c.ExtractRootYaw = false;
        var hips = c.Track("Hips");
        hips.Interpolation = KeyInterpolation.Linear;
        hips.SetPositions([.. Enumerable.Range(0, 5).Select(i =>
        {
            float t = i / 4f;
            // The 1.6 has to match the clip length given to New, since these keys are already in
            // seconds. The sine lifts the hips by 2 centimetres at 0.25 and 0.75, once for each
            // arm's pull, and Z covers CrawlTravel in a pass.
            return (t * 1.6f, new Vector3(0, 0.16f + 0.02f * MathF.Abs(MathF.Sin(t * 2 * MathF.PI)), -CrawlTravel * t));
        })]);
        Rot(c, "Hips", (0, -82, 4, 0), (0.5f, -82, -4, 0), (1, -82, 4, 0));
        Rot(c, "Spine", (0, 6, 0, 3), (0.5f, 6, 0, -3), (1, 6, 0, 3));
        Rot(c, "Chest", (0, 12, -6, 0), (0.5f, 12, 6, 0), (1, 12, -6, 0));
        Rot(c, "Neck", (0, 25, 0, 0), (1, 25, 0, 0));
        // Summed down the chain, -82 at the hips, 6, 12, 25 and 30 leave the head at about -9
        // degrees, so it looks ahead and not into the ground.
        Rot(c, "Head", (0, 30, 5, 0), (0.5f, 30, -5, 0), (1, 30, 5, 0));
        foreach (var (side, phase, x) in new[] { ("Left", 0f, -1f), ("Right", 0.5f, 1f) })
        {
            // reach ahead, plant, pull back under the shoulder
            Rot(c, $"{side}UpperArm", Cycle(phase, (0, 165, 0, 10 * x), (0.2f, 150, 0, 5 * x), (0.5f, 80, 0, 15 * x), (0.75f, 120, 0, 30 * x)));
            // The elbow bends to 90 as the upper arm comes back to 80, which is what seems to drag
            // the body forward.
            Rot(c, $"{side}LowerArm", Cycle(phase, (0, 10, 0, 0), (0.2f, 20, 0, 0), (0.5f, 90, 0, 0), (0.75f, 40, 0, 0)));
            Rot(c, $"{side}UpperLeg", Cycle(phase, (0, 4, 0, 4 * x), (0.5f, -4, 0, 2 * x)));
            Rot(c, $"{side}LowerLeg", Cycle(phase, (0, -15, 0, 0), (0.5f, -5, 0, 0)));
            Rot(c, $"{side}Foot", (0, -50, 0, 0), (1, -50, 0, 0));
        }
        return c;
    }

    /// <summary>
    /// Begins with the hips 0.5 behind the origin and ends over it, so the root moves half a metre
    /// forward, towards the feet. The first 0.08 of the clip, 0.24 seconds, holds the lying pose,
    /// longer than the 0.1-second fade DefaultGraph uses to enter it.
    /// </summary>
    public static AnimationClip MakeGetUpFromBack()
    {
        // lying on the back, feet ahead: sit up, draw the feet in, push up over them and stand
        var c = New(GetUpFromBack, 3f, WrapMode.Once);
        Pos(c, "Hips", (0, 0, 0.12f, 0.5f), (0.08f, 0, 0.12f, 0.5f), (0.3f, 0, 0.16f, 0.45f), (0.55f, 0, 0.45f, 0.12f), (0.8f, 0, 0.84f, 0.02f), (1, 0, H, 0));
        Rot(c, "Hips", (0, 90, 0, 0), (0.08f, 90, 0, 0), (0.3f, 80, 0, 0), (0.55f, 45, 0, 0), (0.8f, 12, 0, 0), (1, 0, 0, 0));
        // At 0.3 the hips are still tipped back 80 degrees, and spine and chest bend 40 and 35
        // forward, which leaves the chest 5 degrees from upright: the figure is sitting.
        Rot(c, "Spine", (0, 0, 0, 0), (0.08f, 0, 0, 0), (0.3f, -40, 0, 0), (0.55f, -30, 0, 0), (0.8f, -10, 0, 0), (1, 0, 0, 0));
        Rot(c, "Chest", (0, 0, 0, 0), (0.08f, 0, 0, 0), (0.3f, -35, 0, 0), (0.55f, -20, 0, 0), (0.8f, -6, 0, 0), (1, 0, 0, 0));
        Rot(c, "Head", (0, 0, 10, 0), (0.08f, 0, 10, 0), (0.3f, -10, 0, 0), (0.55f, 5, 0, 0), (1, 0, 0, 0));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Rot(c, $"{side}UpperLeg", (0, 0, 0, 3 * x), (0.08f, 0, 0, 3 * x), (0.3f, -30, 0, 5 * x), (0.55f, 65, 0, 8 * x), (0.8f, 25, 0, 0), (1, 0, 0, 0));
            Rot(c, $"{side}LowerLeg", (0, 0, 0, 0), (0.08f, 0, 0, 0), (0.3f, -90, 0, 0), (0.55f, -135, 0, 0), (0.8f, -40, 0, 0), (1, 0, 0, 0));
            // The foot cancels the rest of the leg so the sole lies flat. At 0.55, hips 45, thigh
            // 65, knee -135 and foot 25 add up to 0; at 0.3, 80, -30, -90 and 40 do too.
            Rot(c, $"{side}Foot", (0, -30, 0, 0), (0.08f, -30, 0, 0), (0.3f, 40, 0, 0), (0.55f, 25, 0, 0), (0.8f, 5, 0, 0), (1, 0, 0, 0));
            // arms on the ground, then pushing off behind, then reaching ahead for balance
            Rot(c, $"{side}UpperArm", (0, 5, 0, 20 * x), (0.08f, 5, 0, 20 * x), (0.3f, -35, 0, 15 * x), (0.55f, 55, 0, 10 * x), (0.8f, 25, 0, 5 * x), (1, 5, 0, 5 * x));
            Rot(c, $"{side}LowerArm", (0, 10, 0, 0), (0.08f, 10, 0, 0), (0.3f, 5, 0, 0), (0.55f, 30, 0, 0), (0.8f, 20, 0, 0), (1, 10, 0, 0));
        }
        return c;
    }

    /// <summary>
    /// The mirror case of getting up from the back: the hips start 0.5 ahead of the origin, so the
    /// root moves half a metre backward, again towards the feet, after the same short hold.
    /// </summary>
    public static AnimationClip MakeGetUpFromFront()
    {
        // lying face down, head ahead: push up onto hands and knees, rock back onto the feet and stand
        var c = New(GetUpFromFront, 3f, WrapMode.Once);
        // The height is not a steady climb: 0.6 on hands and knees, down to 0.5 as the weight
        // rocks back over the feet, then up to standing.
        Pos(c, "Hips", (0, 0, 0.12f, -0.5f), (0.08f, 0, 0.12f, -0.5f), (0.25f, 0, 0.2f, -0.45f), (0.45f, 0, 0.6f, -0.25f), (0.65f, 0, 0.5f, -0.05f), (0.85f, 0, 0.86f, 0), (1, 0, H, 0));
        Rot(c, "Hips", (0, -90, 0, 0), (0.08f, -90, 0, 0), (0.25f, -88, 0, 0), (0.45f, -88, 0, 0), (0.65f, -35, 0, 0), (0.85f, -10, 0, 0), (1, 0, 0, 0));
        Rot(c, "Spine", (0, 0, 0, 0), (0.08f, 0, 0, 0), (0.25f, 18, 0, 0), (0.45f, 0, 0, 0), (0.65f, -12, 0, 0), (0.85f, -4, 0, 0), (1, 0, 0, 0));
        Rot(c, "Chest", (0, 0, 0, 0), (0.08f, 0, 0, 0), (0.25f, 12, 0, 0), (0.45f, 0, 0, 0), (0.65f, -10, 0, 0), (1, 0, 0, 0));
        Rot(c, "Head", (0, 0, 30, 0), (0.08f, 0, 30, 0), (0.25f, 30, 0, 0), (0.45f, 35, 0, 0), (0.65f, 15, 0, 0), (1, 0, 0, 0));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Rot(c, $"{side}UpperLeg", (0, 0, 0, 3 * x), (0.08f, 0, 0, 3 * x), (0.25f, 10, 0, 3 * x), (0.45f, 90, 0, 5 * x), (0.65f, 110, 0, 8 * x), (0.85f, 25, 0, 0), (1, 0, 0, 0));
            // On hands and knees, at 0.45, hips -88 and thigh 90 leave the thigh upright, and a
            // knee of -90 lays the shin along the ground.
            Rot(c, $"{side}LowerLeg", (0, 0, 0, 0), (0.08f, 0, 0, 0), (0.25f, -10, 0, 0), (0.45f, -90, 0, 0), (0.65f, -135, 0, 0), (0.85f, -35, 0, 0), (1, 0, 0, 0));
            Rot(c, $"{side}Foot", (0, -60, 0, 0), (0.08f, -60, 0, 0), (0.45f, -50, 0, 0), (0.65f, 30, 0, 0), (0.85f, 5, 0, 0), (1, 0, 0, 0));
            // hands under the shoulders, pushing the chest up, then free
            Rot(c, $"{side}UpperArm", (0, 0, 0, 15 * x), (0.08f, 0, 0, 15 * x), (0.25f, 85, 0, 10 * x), (0.45f, 90, 0, 5 * x), (0.65f, 40, 0, 5 * x), (0.85f, 15, 0, 5 * x), (1, 5, 0, 5 * x));
            // The elbows open from 60 to 5 degrees by 0.45, and that straightening is the push
            // that raises the chest.
            Rot(c, $"{side}LowerArm", (0, 60, 0, 0), (0.08f, 60, 0, 0), (0.25f, 20, 0, 0), (0.45f, 5, 0, 0), (0.65f, 25, 0, 0), (1, 10, 0, 0));
        }
        return c;
    }

    /// <summary>
    /// RootPath names the track that carries root motion, so it has to match the hips bone's name
    /// in Humanoid.Bones.
    /// </summary>
    private static AnimationClip New(string name, float length, WrapMode wrap) => new(name, length, wrap) { RootPath = "Hips" };

    /// <summary>Rotation keys as (fraction of the clip, degrees about X, Y, Z).</summary>
    private static void Rot(AnimationClip c, string bone, params (float t, float x, float y, float z)[] keys) =>
        c.Track(bone).SetEuler([.. keys.Select(k => (k.t * c.Length, new Vector3(k.x, k.y, k.z)))]);

    /// <summary>
    /// Position keys as (fraction of the clip, metres). They are places relative to the parent, not
    /// offsets from rest, so a standing hips key needs Y at H and not 0.
    /// </summary>
    private static void Pos(AnimationClip c, string bone, params (float t, float x, float y, float z)[] keys) =>
        c.Track(bone).SetPositions([.. keys.Select(k => (k.t * c.Length, new Vector3(k.x, k.y, k.z)))]);

    /// <summary>
    /// Poses both arms from one set of keys, slightly unevenly so they do not mirror each other.
    /// The key (0, 12, 8, 18) gives the left arm 12 forward, -7.2 about Z and an elbow of 8, and
    /// the right 9.6, 7.2 and 11.2.
    /// </summary>
    private static void Arms(AnimationClip c, params (float t, float forward, float elbow, float spread)[] keys)
    {
        Rot(c, "LeftUpperArm", [.. keys.Select(k => (k.t, k.forward, 0f, -k.spread * 0.4f))]);
        Rot(c, "RightUpperArm", [.. keys.Select(k => (k.t, k.forward * 0.8f, 0f, k.spread * 0.4f))]);
        Rot(c, "LeftLowerArm", [.. keys.Select(k => (k.t, k.elbow, 0f, 0f))]);
        Rot(c, "RightLowerArm", [.. keys.Select(k => (k.t, k.elbow * 1.4f, 0f, 0f))]);
    }

    /// <summary>Keys of one cycle shifted by a phase (a fraction), wrapped and closed so the loop's ends meet.</summary>
    private static (float, float, float, float)[] Cycle(float phase, params (float t, float x, float y, float z)[] keys)
    {
        // Needs at least one key. A key at fraction 1 would wrap onto the one at 0, so callers
        // leave it out.
        var shifted = keys.Select(k => (t: (k.t + phase) % 1f, k.x, k.y, k.z)).OrderBy(k => k.t).ToList();
        if (shifted[0].t > 0)
        {
            // the value at 0 is where the key before the wrap leads to the one after it
            var last = shifted[^1]; var first = shifted[0];
            // Distance from the last key to the first across the loop's seam. For the right shin
            // of the walk, the last key is -6 at 0.9 and the first -20 at 0.05: the span is 0.15,
            // f is 0.67 and the value put in at 0 is about -15.3.
            float span = first.t + 1 - last.t;
            float f = span > 0 ? (1 - last.t) / span : 0;
            shifted.Insert(0, (0, last.x + (first.x - last.x) * f, last.y + (first.y - last.y) * f, last.z + (first.z - last.z) * f));
        }
        var start = shifted[0];
        // Repeats the value at 0 at the end, so the pose does not jump when the clip loops.
        shifted.Add((1, start.x, start.y, start.z));
        return [.. shifted.Select(k => (k.t, k.x, k.y, k.z))];
    }
}
