namespace Homestead.Game.Combat.AI;

/// <summary>
/// The names the zombie's machine and states read and set on its animation controller; the zombie's graph must
/// have them all (parameters of the stated kind, states, layer).
/// </summary>
public static class ZombieAnimatorNames
{
    // parameters set every frame from the machine's values
    /// <summary>Float: forward speed asked of the locomotion blend.</summary>
    public const string Speed = "Speed";
    /// <summary>Int: turning on the spot, -1 to the left (the engine's positive yaw), 1 to the right, 0 not.</summary>
    public const string Seeking = "Seeking";
    /// <summary>Bool: the feeding animation plays.</summary>
    public const string Feeding = "Feeding";
    /// <summary>Int: 0, or 1..99 choosing the attack while attacking.</summary>
    public const string Attack = "Attack";
    /// <summary>Int: the current <see cref="AIStateType"/>.</summary>
    public const string State = "State";

    // parameters set when the body is hurt
    /// <summary>Bool: the legs are too hurt to walk.</summary>
    public const string Crawling = "Crawling";
    /// <summary>Trigger: play a hit reaction of <see cref="HitType"/>.</summary>
    public const string Hit = "Hit";
    /// <summary>Int: 1..3 head hits (left, centre, right), 4..6 upper-body hits, 0 other.</summary>
    public const string HitType = "HitType";
    /// <summary>Float: damage so far to the legs.</summary>
    public const string LowerBodyDamage = "Lower Body Damage";
    /// <summary>Float: damage so far to the torso and arms.</summary>
    public const string UpperBodyDamage = "Upper Body Damage";
    /// <summary>Trigger: get up from lying on the back.</summary>
    public const string ReanimateFromBack = "Reanimate From Back";
    /// <summary>Trigger: get up from lying on the front.</summary>
    public const string ReanimateFromFront = "Reanimate From Front";

    /// <summary>
    /// Float: above 0.9 while an attack's blow lands, read by the limb damage volumes. The machine sets it from the
    /// attack state's time (see <see cref="AttackState"/>, <see cref="StrikeFrom"/>, <see cref="StrikeTo"/>).
    /// </summary>
    public const string AttackStrike = "Attack Strike";

    // states and layers
    /// <summary>Base-layer state whose clip is the attack.</summary>
    public const string AttackState = "Attack";
    /// <summary>Normalised times of the attack clip between which the blow lands.</summary>
    public const float StrikeFrom = 0.3f, StrikeTo = 0.65f;
    /// <summary>Base-layer states the machine asks root motion of: position while walking, crawling and attacking, turn while turning on the spot.</summary>
    public const string LocomotionState = "Locomotion", CrawlState = "Crawl";
    public const string TurnLeftState = "Turn Left", TurnRightState = "Turn Right";
    public const string FeedingState = "Feeding State";
    public const string CrawlFeedingState = "Crawl Feeding State";
    public const string CinematicLayer = "Cinematic";
}
