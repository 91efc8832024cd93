/*
 * Tracks a zombie's health, injuries and hunger, feeds them to its animator, and moves its body
 * between animation and ragdoll. `EveryFrame` copies the values the behaviour states set (speed,
 * seeking, feeding, attack type) into the animator, then burns hunger and updates the damage
 * readout. `TakeDamage` answers a hit with a flinch or a fall; a fall switches `_boneControlType`
 * to Ragdoll and, while health remains, books `Reanimate` for later. `Reanimate` records the lying
 * pose and restarts the animator, after which `AfterAnimation` blends from that pose each frame
 * until it hands control back and enters the Alerted state. That order matters, since the blend
 * reads the snapshots and times that `Reanimate` wrote.
 */
using static Homestead.Game.Combat.AI.ZombieAnimatorNames;

namespace Homestead.Game.Combat.AI;

/// <summary>
/// The zombie: sight, hearing, smell and hunger feed its states; hits hurt its head, torso or legs, knock it down
/// as a ragdoll or kill it; it gets up again after a while, blending from where it lies back into its animation.
/// </summary>
public class Velm_AIZombieStateMachine : Velm_AIStateMachine, IAfterAnimation
{
    /// <summary>
    /// The first three must equal the tags on the limb bodies: `TakeDamage` picks the damage pool
    /// by them, and a limb with another tag changes no pool.
    /// </summary>
    public const string HeadTag = "Head", UpperBodyTag = "Upper Body", LowerBodyTag = "Lower Body", PlayerName = "Player";

    /// <summary>
    /// The full width of the field: the visibility test halves it, so 50 allows 25 to either side
    /// of straight ahead.
    /// </summary>
    public float _fov = 50;
    /// <summary>
    /// A share of the sensor radius: with a radius of 10, 0.5 lets the eyes reach 5. It also caps
    /// how deep in a flashlight's beam the zombie notices it.
    /// </summary>
    public float _sight = 0.5f;
    /// <summary>
    /// 1 leaves a sound's reach whole and 0 halves it. At 6 from a sound of radius 10 the factor is
    /// 0.6 with hearing 1, but 1.2 with hearing 0, which is too far to hear.
    /// </summary>
    public float _hearing = 1.0f;
    public float _aggression = 0.5f;
    public int _health = 100;
    public int _lowerBodyDamage;
    public int _upperBodyDamage;
    /// <summary>
    /// Leg damage from which the zombie crawls; from then on any hit on the animated body knocks it
    /// down instead of playing a reaction.
    /// </summary>
    public int _crawlThreshold = 90;
    public float _intelligence = 0.5f;
    /// <summary>
    /// Fullness, which `EveryFrame` lowers but not below 0; food is noticed only at 0.9 or less.
    /// </summary>
    public float _satisfaction = 1.0f;
    public float _replenishRate = 0.5f;
    public float _depletionRate = 0.1f;
    public float _reanimationBlendTime = 1.5f;
    /// <summary>
    /// Seconds on the ground, counted from the latest hit that restarted the wait, not from the
    /// fall.
    /// </summary>
    public float _reanimationWaitTime = 3.0f;
    /// <summary>Ground layers the body is placed on when it gets up; 0 takes the default layers.</summary>
    public int _geometryLayers;

    private int _seeking;
    private bool _feeding;
    private readonly bool _crawling = false;
    private int _attackType;
    private float _speed;

    private AIBoneControlType _boneControlType = AIBoneControlType.Animated;
    /// <summary>
    /// The root bone and its descendants, parents before children. The blend relies on this order:
    /// turning a parent after its child would carry the child away from the rotation just given to
    /// it.
    /// </summary>
    private readonly List<BodyPartSnapshot> _bodyPartSnapShots = [];
    /// <summary>
    /// Game time at which the get-up began; both the placing window and the blend are measured from
    /// it.
    /// </summary>
    private float _ragdollEndTime = float.MinValue;
    private Vector3 _ragdollHipPosition, _ragdollFeetPosition, _ragdollHeadPosition;
    /// <summary>
    /// Kept so that repeated falls reuse one delegate; `TakeDamage` makes it anew when it is
    /// missing or bound to another instance.
    /// </summary>
    private Action? _reanimate;
    /// <summary>
    /// Seconds after the get-up starts in which the zombie is still being placed over the ragdoll;
    /// the blend stays at 0 until they have passed.
    /// </summary>
    private readonly float _mecanimTransitionTime = 0.1f;

    private readonly int _speedHash = AnimationController.Hash(Speed), _seekingHash = AnimationController.Hash(Seeking),
        _feedingHash = AnimationController.Hash(Feeding), _attackHash = AnimationController.Hash(Attack),
        _crawlingHash = AnimationController.Hash(Crawling), _hitTriggerHash = AnimationController.Hash(Hit),
        _hitTypeHash = AnimationController.Hash(HitType), _lowerBodyDamageHash = AnimationController.Hash(LowerBodyDamage),
        _upperBodyDamageHash = AnimationController.Hash(UpperBodyDamage), _reanimateFromBackHash = AnimationController.Hash(ReanimateFromBack),
        _reanimateFromFrontHash = AnimationController.Hash(ReanimateFromFront), _stateHash = AnimationController.Hash(State),
        _attackStrikeHash = AnimationController.Hash(AttackStrike), _attackStateHash = AnimationController.Hash(AttackState);

    // the bite and the grab strike the way the claw does
    private static readonly ImmutableArray<int> AttackVariantHashes = [.. ZombieKits.Attacks.Select(AnimationController.Hash)];

    public SceneObject? Player;
    /// <summary>Distance to the player, refreshed every frame.</summary>
    public float distance;
    public bool shouldRagdoll;
    public bool ShowDamageCanvas;
    public float distanceToShow = 5f;
    public OpacityGroup? DamageCanvas;
    public Label? headDamageText, lowerDamageText, upperDamageText;

    public static readonly Color DamageRed = new(0.9f, 0.15f, 0.12f);

    public float fov => _fov;
    public float sight => _sight;
    public float hearing => _hearing;
    public float intelligence => _intelligence;
    public float replenishRate => _replenishRate;
    public bool crawling => _crawling;
    /// <summary>
    /// Worked out from the damage at each read, so it needs no update of its own; the animator's
    /// copy does, through `UpdateAnimatorDamage`.
    /// </summary>
    public bool isCrawling => _lowerBodyDamage >= _crawlThreshold;
    public float satisfaction { get => _satisfaction; set => _satisfaction = value; }
    public float aggression { get => _aggression; set => _aggression = value; }
    public int health { get => _health; set => _health = value; }
    public int attackType { get => _attackType; set => _attackType = value; }
    public bool feeding { get => _feeding; set => _feeding = value; }
    public int seeking { get => _seeking; set => _seeking = value; }
    public float speed { get => _speed; set => _speed = value; }
    public int lowerBodyDamage => _lowerBodyDamage;
    public int upperBodyDamage => _upperBodyDamage;
    public AIBoneControlType boneControlType => _boneControlType;
    public float ragdollEndTime => _ragdollEndTime;
    /// <summary>On its feet and alive: the animation moves the body. Only a standing zombie's limbs strike.</summary>
    public bool isStanding => _boneControlType == AIBoneControlType.Animated && _health > 0 && _animator is { Enabled: true };

    /// <summary>
    /// Builds the bone list once for all later get-ups, and sends the starting damage to the
    /// animator so that a zombie set up with hurt legs crawls before its first hit.
    /// </summary>
    protected override void FirstFrame()
    {
        base.FirstFrame();
        if (_rootBone is not null) Snapshot(_rootBone);
        UpdateAnimatorDamage();
        if (!ShowDamageCanvas && DamageCanvas is not null)
        {
            Engine.Destroy(DamageCanvas.SceneObject);
            DamageCanvas = null;
        }
        Player = CurrentScene.FindByName(PlayerName);
    }

    private void Snapshot(Transform bone)
    {
        _bodyPartSnapShots.Add(new BodyPartSnapshot { transform = bone });
        foreach (var child in bone.Children) Snapshot(child);
    }

    public override void EveryFrame()
    {
        base.EveryFrame();
        float dt = Time.DeltaTime;
        if (_animator is not null)
        {
            _animator.SetFloat(_speedHash, _speed);
            _animator.SetBool(_feedingHash, _feeding);
            // the graph's turn states follow the engine's yaw: -1 turns left; a positive seeking is a turn to the left
            _animator.SetInt(_seekingHash, -_seeking);
            _animator.SetInt(_attackHash, _attackType);
            _animator.SetInt(_stateHash, (int)_currentStateType);
            _animator.SetFloat(_attackStrikeHash, isStanding && _currentStateType == AIStateType.Attack ? StrikeOf(_animator) : 0);
        }
        // Hunger grows with the cube of speed, so standing still costs nothing. With a rate of
        // 0.1, speed 1 costs 0.001 a second and speed 2 costs 0.008.
        _satisfaction = MathF.Max(0, _satisfaction - _depletionRate * dt / 100f * _speed * _speed * _speed);
        // Without a live player the last distance stays, and the readout goes on using it.
        if (Player is { IsLive: true }) distance = Vector3.Distance(Player.Transform.Position, _transform.Position);
        UpdateReadout(dt);
    }

    /// <summary>1 while the attack clip is between its striking times, else 0.</summary>
    private float StrikeOf(AnimationController a)
    {
        var info = a.CurrentStateInfo();
        // A transition blends two clips, so no strike counts during it, even if the attack state
        // is still the current one.
        if (a.IsInTransition() || (info.NameHash != _attackStateHash && AttackVariantHashes.IndexOf(info.NameHash) < 0)) return 0;
        // Drops the finished loops, so a repeating attack strikes in each of them: 2.3 becomes 0.3
        // of the clip.
        float t = info.NormalizedTime - MathF.Floor(info.NormalizedTime);
        return t >= StrikeFrom && t <= StrikeTo ? 1 : 0;
    }

    private void UpdateReadout(float dt)
    {
        if (DamageCanvas is null) return;
        // Death fades the readout out whatever the distance and leaves its figures as they were.
        if (_currentStateType == AIStateType.Dead)
        {
            DamageCanvas.Alpha = Math.Clamp(DamageCanvas.Alpha - 2 * dt, 0, 1);
            return;
        }
        if (!ShowDamageCanvas) return;
        // Two units of alpha a second, so a full fade takes half a second.
        float step = distance <= distanceToShow ? 2 * dt : -2 * dt;
        DamageCanvas.Alpha = Math.Clamp(DamageCanvas.Alpha + step, 0, 1);
        // Texts are written only while something can be seen of them.
        if (DamageCanvas.Alpha <= 0) return;
        // The head shows health lost, not health left: 30 health reads as 70 % and turns red.
        Show(headDamageText, 100 - _health, 100 - _health >= 70);
        Show(upperDamageText, _upperBodyDamage, _upperBodyDamage >= 70);
        Show(lowerDamageText, _lowerBodyDamage, _lowerBodyDamage >= _crawlThreshold);
    }

    /// <summary>
    /// Ready-made texts for 0 to 200, so that the readout builds no string each frame; values
    /// outside that range are formatted when shown.
    /// </summary>
    private static readonly ImmutableArray<string> Percent = [.. MakePercent()];

    private static string[] MakePercent()
    {
        var list = new string[201];
        for (int i = 0; i < list.Length; i++) list[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        return list;
    }

    private static void Show(Label? label, int value, bool red)
    {
        if (label is null) return;
        label.Text = value >= 0 && value < Percent.Length ? Percent[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        if (red) label.Color = DamageRed; // never turned back
    }

    /// <summary>
    /// Must follow each change of limb damage, because `EveryFrame` does not send these three
    /// values.
    /// </summary>
    public void UpdateAnimatorDamage()
    {
        if (_animator is null) return;
        _animator.SetBool(_crawlingHash, isCrawling);
        _animator.SetFloat(_lowerBodyDamageHash, _lowerBodyDamage);
        _animator.SetFloat(_upperBodyDamageHash, _upperBodyDamage);
    }

    /// <summary>
    /// Routes a hit by body part and control mode. Here only head hits lower health; body and leg
    /// hits add to their own totals, which have no upper limit. A negative damage counts as 0.
    /// </summary>
    public override void TakeDamage(Vector3 position, Vector3 force, int damage, RigidBody? bodyPart, int hitDirection)
    {
        if (!Finite(position) || !Finite(force)) { Log.Warning($"{Name}: a hit with a point or push that is not finite is ignored"); return; }
        damage = Math.Max(0, damage);
        // a knock-down belongs to the hit that caused it; left set, every later hit would knock the zombie down
        shouldRagdoll = false;

        // Already lying: the hit pushes the limb and adds damage, then falls through to restart
        // the get-up wait. A zombie in the middle of getting up takes the other branch and falls
        // again.
        if (_boneControlType == AIBoneControlType.Ragdoll)
        {
            // A hit on no particular limb has nothing to push or hurt, and does not delay the
            // get-up.
            if (bodyPart is null) return;
            if (force.Length() > 1) bodyPart.AddForce(force, ForceMode.Impulse);
            switch (bodyPart.Tag)
            {
                case HeadTag: _health = Math.Max(_health - damage, 0); break;
                case UpperBodyTag: _upperBodyDamage += damage; break;
                case LowerBodyTag: _lowerBodyDamage += damage; break;
            }
            UpdateAnimatorDamage();
        }
        else
        {
            if (bodyPart is not null)
                switch (bodyPart.Tag)
                {
                    case HeadTag:
                        _health = Math.Max(_health - damage, 0);
                        // A head hit knocks down only when it kills: 40 damage on 100 health
                        // leaves 60 and can still end in a mere reaction.
                        if (_health == 0) shouldRagdoll = true;
                        break;
                    case UpperBodyTag:
                        _upperBodyDamage += damage;
                        UpdateAnimatorDamage();
                        break;
                    case LowerBodyTag:
                        _lowerBodyDamage += damage;
                        UpdateAnimatorDamage();
                        // Any leg hit fells a standing zombie, even one far below the crawl
                        // threshold.
                        shouldRagdoll = true;
                        break;
                }

            // A flinch needs an animated body, legs below the threshold, no cinematic and no
            // knock-down from this hit. The early return leaves the control mode Animated and
            // books no get-up.
            if (_boneControlType == AIBoneControlType.Animated && _lowerBodyDamage < _crawlThreshold && !_cinematicEnabled && !shouldRagdoll)
            {
                PlayHitReaction(position, bodyPart, hitDirection);
                return;
            }

            shouldRagdoll = true;
            BecomeRagdoll(position, force, bodyPart);
        }
        // Set after `BecomeRagdoll`, so the state's exit code still sees the mode the zombie was
        // in before the fall.
        _boneControlType = AIBoneControlType.Ragdoll;

        if (_health > 0)
        {
            // Each hit starts the wait afresh: with 3 seconds, hits at 0 and 2 make the zombie
            // rise at 5, not at 3.
            CancelCall(nameof(Reanimate));
            // a delayed call, not a routine: a knock-down made an iterator, a routine and a wait each time
            if (_boneControlType == AIBoneControlType.Ragdoll && _animator is not null && SceneObject.ActiveInHierarchy)
            {
                if (_reanimate?.Target != this) _reanimate = Reanimate;
                CallLater(_reanimate, _reanimationWaitTime);
            }
        }
        else
        {
            // killed while lying: the pending get-up must not stand a dead zombie up
            CancelCall(nameof(Reanimate));
            _currentStateType = AIStateType.Dead;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The hit type a hit plays: 1..3 for the head, 4..6 for the upper body, 0 otherwise.</summary>
    public static int HitTypeOf(string? bodyPartTag, int hitDirection, float angle)
    {
        if (bodyPartTag == HeadTag)
        {
            // Direction 1 gives type 1 and -1 gives type 3, whatever the angle. With direction 0
            // the angle decides: 20 gives 1, 0 gives 2 and -20 gives 3.
            int type = 3;
            if (hitDirection != -1 && angle >= -10) type = 2;
            if (hitDirection != -1 && angle > 10) type = 1;
            return hitDirection == 1 ? 1 : type;
        }
        if (bodyPartTag != UpperBodyTag) return 0;
        // The numbers run the opposite way to the head's, and the middle band is wider: with
        // direction 0, an angle of 30 gives 6, 0 gives 5 and -30 gives 4.
        int upper = 4;
        if (hitDirection != -1 && angle >= -20) upper = 5;
        if (hitDirection != -1 && angle > 20) upper = 6;
        return hitDirection == 1 ? 6 : upper;
    }

    private void PlayHitReaction(Vector3 position, RigidBody? bodyPart, int hitDirection)
    {
        float angle = 0;
        // Only direction 0 asks for the angle to be measured; otherwise it stays 0 and the
        // direction settles the type.
        if (hitDirection == 0)
        {
            var towards = position - _transform.Position;
            if (towards.LengthSquared() > 1e-12f) angle = Velm_AIState.FindSignedAngle(Vector3.Normalize(towards), _transform.Forward);
        }
        int hitType = HitTypeOf(bodyPart?.Tag, hitDirection, angle);
        if (_animator is null) return;
        // The type goes in before the trigger, so the transition it starts reads this hit's type
        // and not the last one's.
        _animator.SetInt(_hitTypeHash, hitType);
        _animator.SetTrigger(_hitTriggerHash);
    }

    /// <summary>
    /// Shuts down whatever else moves the body before physics takes it. The state exits first,
    /// while agent and animator still run; the push comes last, because a kinematic body would not
    /// answer to it.
    /// </summary>
    private void BecomeRagdoll(Vector3 position, Vector3 force, RigidBody? bodyPart)
    {
        if (_currentState is not null)
        {
            _currentState.OnExitState();
            _currentStateType = _health > 0 ? AIStateType.None : AIStateType.Dead;
            _currentState = null;
        }
        else if (_health <= 0) _currentStateType = AIStateType.Dead;
        if (_navAgent is not null) _navAgent.Enabled = false;
        // a stopped animator keeps its last values: left at 1, a lying or dead body would go on hurting the player
        _animator?.SetFloat(_attackStrikeHash, 0);
        if (_animator is not null) _animator.Enabled = false;
        if (_collider is not null) _collider.Enabled = false;
        inMeleeRange = false;
        SetBodyPartsKinematic(false);
        if (force.Length() > 1 && bodyPart is not null) bodyPart.AddForceAtPosition(force, position, ForceMode.Impulse);
    }

    /// <summary>
    /// Bodies already in the wanted mode are left alone, so their motion is not touched.
    /// </summary>
    private void SetBodyPartsKinematic(bool kinematic)
    {
        foreach (var body in _bodyParts)
        {
            if (body.IsKinematic == kinematic) continue;
            var v = body.Velocity;
            var w = body.AngularVelocity;
            body.IsKinematic = kinematic;
            if (kinematic) continue;
            // the speed the animation gave a limb carries into the fall
            body.Velocity = v;
            body.AngularVelocity = w;
        }
    }

    private void Reanimate()
    {
        // as the routine it was stopped with its object
        if (_animator is null || !SceneObject.ActiveInHierarchy) return;

        _ragdollEndTime = Time.GameTimeF;
        // Physics must let go of the limbs before the pose is recorded, and the pose must be
        // recorded before the animator is enabled, or the animation would overwrite where the
        // zombie lay.
        SetBodyPartsKinematic(true);
        _boneControlType = AIBoneControlType.RagdollToAnim;
        foreach (var s in _bodyPartSnapShots)
        {
            s.position = s.transform.Position;
            s.rotation = s.transform.Rotation;
        }
        var head = _animator.Bone(HumanBone.Head);
        var left = _animator.Bone(HumanBone.LeftFoot);
        var right = _animator.Bone(HumanBone.RightFoot);
        // A missing bone falls back to the zombie's own position; the feet need both bones for
        // their midpoint.
        _ragdollHeadPosition = head?.Position ?? _transform.Position;
        _ragdollFeetPosition = left is not null && right is not null ? (left.Position + right.Position) * 0.5f : _transform.Position;
        _ragdollHipPosition = _rootBone?.Position ?? _transform.Position;

        _animator.Enabled = true;
        if (_rootBone is not null)
        {
            var axis = BackAxis(_rootBone, _rootBoneAlignment);
            // The alignment must name the bone axis that tells front from back: pointing below the
            // horizontal it plays the rise from the front, level or above the rise from the back.
            _animator.SetTrigger(axis.Y < 0 ? _reanimateFromFrontHash : _reanimateFromBackHash);
        }
    }

    /// <summary>The root bone's axis of the alignment: right, up or forward of the bone, negated for the inverted kinds.</summary>
    public static Vector3 BackAxis(Transform bone, AIBoneAlignmentType alignment) => alignment switch
    {
        AIBoneAlignmentType.XAxis => bone.Right,
        AIBoneAlignmentType.YAxis => bone.Up,
        AIBoneAlignmentType.XAxisInverted => -bone.Right,
        AIBoneAlignmentType.YAxisInverted => -bone.Up,
        AIBoneAlignmentType.ZAxisInverted => -bone.Forward,
        _ => bone.Forward,
    };

    /// <summary>
    /// Has to run once the animator has posed the bones, since that fresh pose is what each frame's
    /// blend moves towards.
    /// </summary>
    public void AfterAnimation()
    {
        if (_boneControlType != AIBoneControlType.RagdollToAnim || _animator is null) return;
        float now = Time.GameTimeF;
        if (now <= _ragdollEndTime + _mecanimTransitionTime) PlaceOverRagdoll();

        // With the default times the blend is 0 until 0.1 s, 0.5 at 0.85 s and 1 at 1.6 s after
        // the get-up began. The lower bound keeps a blend time of 0 from dividing by zero.
        float blend = Math.Clamp((now - _ragdollEndTime - _mecanimTransitionTime) / MathF.Max(_reanimationBlendTime, 1e-4f), 0, 1);
        foreach (var s in _bodyPartSnapShots)
        {
            // Only the root bone is moved; the others just turn, so the limbs keep their lengths.
            if (s.transform == _rootBone) s.transform.Position = Vector3.Lerp(s.position, s.transform.Position, blend);
            s.transform.Rotation = Quaternion.Slerp(s.rotation, s.transform.Rotation, blend);
        }

        if (blend < 1) return;
        _boneControlType = AIBoneControlType.Animated;
        // Agent and collider stay off until the blend is complete, so navigation does not pull at
        // a body still rising.
        if (_navAgent is not null) _navAgent.Enabled = true;
        if (_collider is not null) _collider.Enabled = true;
        // The fall cleared the current state, so one is entered here directly. Alerted lets the
        // zombie look for a threat again; without such a state the current one is left unchanged.
        if (_states.TryGetValue(AIStateType.Alerted, out var alerted))
        {
            _currentState?.OnExitState();
            alerted.OnEnterState();
            _currentState = alerted;
            _currentStateType = AIStateType.Alerted;
        }
    }

    private readonly List<RayHit> _groundHits = [];

    /// <summary>Moves the zombie's origin under where the ragdoll lies and turns it the way the ragdoll lies.</summary>
    private void PlaceOverRagdoll()
    {
        // Shifts the origin by the gap between the lying hip and the animated one. With the origin
        // at 0, the animated hip at 0.2 and the lying hip at 1.5, the origin goes to 1.3, which
        // puts the animated hip at 1.5.
        var rootNow = _rootBone?.Position ?? _transform.Position;
        var newRoot = _transform.Position + (_ragdollHipPosition - rootNow);
        float baseOffset = _navAgent?.BaseOffset ?? 0;

        // The lowest float stands for no ground found. The loop keeps the highest hit that is not
        // part of the zombie itself.
        float height = float.MinValue;
        int mask = _geometryLayers != 0 ? _geometryLayers : Layers.DefaultMask;
        // Starts a little above the new origin, so that ground at exactly that height is still
        // met.
        Physics.RaycastAll(newRoot + new Vector3(0, 0.25f, 0), -Vector3.UnitY, _groundHits, float.PositiveInfinity, mask);
        foreach (var hit in _groundHits)
            if (!hit.Transform.IsChildOf(_transform) && hit.Point.Y > height) height = hit.Point.Y;

        var world = _navAgent?.World ?? NavigationWorld.Of(SceneObject.Scene);
        // A point on the navigation mesh wins, because the agent is enabled there later. The
        // ground height serves only when there is no mesh point, and the origin's own height when
        // no ground was hit either.
        if (world is not null && world.FindNearestPoint(newRoot, 25f, out var onMesh)) _transform.Position = onMesh + new Vector3(0, baseOffset, 0);
        else _transform.Position = new Vector3(newRoot.X, (height > float.MinValue ? height : newRoot.Y) + baseOffset, newRoot.Z);

        var ragdollDirection = Flat(_ragdollHeadPosition - _ragdollFeetPosition);
        var head = _animator!.Bone(HumanBone.Head);
        var left = _animator.Bone(HumanBone.LeftFoot);
        var right = _animator.Bone(HumanBone.RightFoot);
        // Without these bones the zombie is still placed, but keeps its facing.
        if (head is null || left is null || right is null) return;
        var animatedDirection = Flat(head.Position - (left.Position + right.Position) * 0.5f);
        // A body whose head lies straight above its feet has no level direction, and a vector of
        // almost no length cannot be normalized.
        if (ragdollDirection.LengthSquared() < 1e-8f || animatedDirection.LengthSquared() < 1e-8f) return;
        // Turns by the difference between the two headings, so it settles: once the animated body
        // points along the ragdoll, later frames in the window add nothing.
        _transform.Rotation = _transform.Rotation * FromToRotation(Vector3.Normalize(animatedDirection), Vector3.Normalize(ragdollDirection));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The shortest rotation taking one unit direction onto another.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        // Rounding can push the product of unit vectors just past 1, where `Acos` returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        // Nearly equal directions have a cross product too short to serve as an axis.
        if (dot > 0.999999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(from, Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
