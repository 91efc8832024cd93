using System.Globalization;
using Homestead.Game.Combat.AI;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Combat;

/// <summary>
/// Writes down, after every frame, what happens to the zombies and the player: each state a zombie enters, each doorway it
/// walks into, each knock-down and get-up, each wound, each blow that lands, each round fired and each weapon taken in
/// hand. A run with one seed and fixed input tells the same story every time, so a test compares it line for line with the
/// story it expects, and the first line that differs says what changed.
/// </summary>
internal sealed class ZombieStory
{
    // contacts closer than this are one blow: a swing touches the player a few times in a third of a second
    private const int BlowGapFrames = 20;
    // a doorway is 1.1 m wide: within this of its middle, a zombie is in it
    private const float DoorwayReach = 0.6f;

    /// <summary>The middles of level 0's doorways (x, z).</summary>
    public static readonly IReadOnlyList<Vector2> LevelZeroDoorways = [new(4.35f, 0), new(5, 2.8f), new(3.6f, 4.5f), new(5, 6), new(6.3f, 4.5f)];

    private readonly Runtime _runtime;
    private readonly IReadOnlyList<Vector2> _doorways;
    private readonly HashSet<long> _hashAt;
    private readonly Dictionary<Velm_AIZombieStateMachine, Seen> _seen = [];
    private readonly List<string> _lines = [];
    private readonly List<string> _hashes = [];
    private readonly List<Action<long>> _watches = [];
    private int _lastRounds = -1;
    private string? _lastGun;

    /// <param name="host">The run to watch, from its next frame on.</param>
    /// <param name="doorways">The middles of the level's doorways (x, z).</param>
    /// <param name="hashAt">Frames after which to take the state hash.</param>
    public ZombieStory(HeadlessHost host, IReadOnlyList<Vector2>? doorways = null, IEnumerable<long>? hashAt = null)
    {
        _runtime = host.Runtime;
        _doorways = doorways ?? [];
        _hashAt = [.. hashAt ?? []];
        host.AfterFrame += _ => Record();
    }

    /// <summary>Each line: the frame, who, and what happened.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>"frame: hash" after each frame asked for.</summary>
    public IReadOnlyList<string> Hashes => _hashes;

    /// <summary>Adds a line of the test's own at this frame.</summary>
    public void Note(string who, string what) => Add(_runtime.Time.FrameCount, who, what);

    /// <summary>Adds a line "what value" whenever the value differs from the frame before.</summary>
    public void Watch<T>(string who, string what, Func<T> value)
    {
        var last = value();
        _watches.Add(frame =>
        {
            var now = value();
            if (EqualityComparer<T>.Default.Equals(now, last)) return;
            last = now;
            Add(frame, who, string.Create(CultureInfo.InvariantCulture, $"{what} {now}"));
        });
    }

    /// <summary>
    /// Fails unless the story is the expected one, with the lines that differ (- expected, + told) and the whole story as
    /// table rows to paste into the test when the change is meant.
    /// </summary>
    public static void AssertTells(IReadOnlyList<string> expected, IReadOnlyList<string> told)
    {
        if (expected.SequenceEqual(told)) return;
        // a longest common subsequence keeps the diff short when a line or two moved
        int n = expected.Count, m = told.Count;
        var common = new int[n + 1, m + 1];
        for (int i = n - 1; i >= 0; i--)
            for (int j = m - 1; j >= 0; j--)
                common[i, j] = expected[i] == told[j] ? common[i + 1, j + 1] + 1 : Math.Max(common[i + 1, j], common[i, j + 1]);
        var diff = new List<string>();
        for (int i = 0, j = 0; i < n || j < m;)
        {
            if (i < n && j < m && expected[i] == told[j]) { i++; j++; }
            else if (j < m && (i == n || common[i, j + 1] >= common[i + 1, j])) diff.Add("+ " + told[j++]);
            else diff.Add("- " + expected[i++]);
        }
        Assert.Fail($"the story changed:\n{string.Join("\n", diff)}\n\nthe story told, as table rows:\n" +
            string.Join("\n", told.Select(l => $"        \"{l}\",")));
    }

    private void Record()
    {
        long frame = _runtime.Time.FrameCount;
        var health = _runtime.FindAll<Velm_PlayerHealth>().FirstOrDefault();
        foreach (var z in _runtime.FindAll<Velm_AIZombieStateMachine>())
        {
            string who = z.SceneObject.Name;
            int hits = z.SceneObject.FindAllInChildren<Velm_AIDamageTrigger>().Sum(t => t.hits);
            int door = Doorway(z);
            if (!_seen.TryGetValue(z, out var s))
            {
                _seen[z] = new Seen(z, hits, door);
                continue;
            }
            if (z._currentStateType != s.State) Add(frame, who, z._currentStateType.ToString());
            if (door != s.Doorway && door >= 0) Add(frame, who, string.Create(CultureInfo.InvariantCulture, $"in the doorway at ({_doorways[door].X}, {_doorways[door].Y})"));
            if (z.boneControlType != s.Bones) Add(frame, who, z.boneControlType switch
            {
                AIBoneControlType.Ragdoll => "falls (ragdoll)",
                AIBoneControlType.RagdollToAnim => "gets up (blending)",
                _ => "stands (animated)",
            });
            if (z.health != s.Health) Add(frame, who, $"head hit, health {z.health}");
            if (z.upperBodyDamage != s.Upper) Add(frame, who, $"upper body hit, damage {z.upperBodyDamage}");
            if (z.lowerBodyDamage != s.Lower) Add(frame, who, $"legs hit, damage {z.lowerBodyDamage}");
            if (hits > s.Hits)
            {
                if (frame - s.LastHit > BlowGapFrames)
                    Add(frame, who, health is null ? "blow lands" : string.Create(CultureInfo.InvariantCulture, $"blow lands, player health {health.Health:F1}"));
                s.LastHit = frame;
            }
            s.Update(z, hits, door);
        }
        foreach (var watch in _watches) watch(frame);
        var gun = _runtime.FindAll<Velm_FireWeapon>().FirstOrDefault(g => g.selected);
        if (gun is not null && gun.SceneObject.Name != _lastGun && _lastGun is not null) Add(frame, "Player", $"holds the {gun.SceneObject.Name}");
        if (gun is not null) _lastGun = gun.SceneObject.Name;
        int rounds = gun?.bulletsLeft ?? -1;
        if (gun is not null && rounds < _lastRounds) Add(frame, "Player", $"fires, {rounds} left");
        _lastRounds = rounds;
        if (_hashAt.Contains(frame)) _hashes.Add($"{frame}: {StateHash.Of(_runtime)}");
    }

    private int Doorway(Velm_AIZombieStateMachine z)
    {
        var p = new Vector2(z.Transform.Position.X, z.Transform.Position.Z);
        for (int i = 0; i < _doorways.Count; i++)
            if (Vector2.Distance(_doorways[i], p) < DoorwayReach) return i;
        return -1;
    }

    private void Add(long frame, string who, string what) =>
        _lines.Add(string.Create(CultureInfo.InvariantCulture, $"{frame,5} {who,-9} {what}"));

    private sealed class Seen(Velm_AIZombieStateMachine z, int hits, int doorway)
    {
        public AIStateType State = z._currentStateType;
        public AIBoneControlType Bones = z.boneControlType;
        public int Health = z.health, Upper = z.upperBodyDamage, Lower = z.lowerBodyDamage, Hits = hits, Doorway = doorway;
        public long LastHit = long.MinValue / 2;

        public void Update(Velm_AIZombieStateMachine m, int hits, int doorway)
        {
            State = m._currentStateType;
            Bones = m.boneControlType;
            Health = m.health;
            Upper = m.upperBodyDamage;
            Lower = m.lowerBodyDamage;
            Hits = hits;
            Doorway = doorway;
        }
    }
}
