/*
 * Checks the particle emitter's life cycle: how particles are made, capped, aged, moved, shaped by
 * keys and removed. Each test builds its own rig, creates emitters through one helper that starts
 * them quiet, then calls Play or Emit and steps the rig's host. Simulation time advances only with
 * those steps, at 60 frames to the second, so the expected counts and positions follow from the
 * number of frames.
 */
using Homestead.Engine.Tests.Core;

namespace Homestead.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// Starts with no automatic play, no rate and a fixed one-second life, so particles come only
    /// from what a test asks for. The setup runs last and can therefore override any of these
    /// defaults.
    /// </summary>
    private static ParticleEmitter Emitter(TestRig rig, Action<ParticleEmitter> setup, Vector3 at = default) =>
        rig.Scene.Create("Emitter", null, at).Add<ParticleEmitter>(e =>
        {
            e.PlayOnCreate = false;
            e.Rate = 0;
            e.LifetimeMin = e.LifetimeMax = 1f;
            setup(e);
        });

    [Fact]
    public void Counts_FollowTheBurstTheRateAndTheLifetime()
    {
        using var rig = new TestRig();
        var burst = Emitter(rig, e => e.BurstCount = 20);
        var stream = Emitter(rig, e => { e.Rate = 30; e.LifetimeMin = e.LifetimeMax = 10f; });
        Assert.False(burst.IsAlive);

        burst.Play();
        stream.Play();
        Assert.Equal(20, burst.ParticleCount);
        // Half a second: the stream has made 30 × 0.5 = 15, and the burst is halfway through its
        // one-second life.
        rig.Host.StepFrames(30);
        Assert.Equal(20, burst.ParticleCount);
        Assert.Equal(15, stream.ParticleCount);
        rig.Host.StepFrames(33);   // past the one second the burst lives
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsAlive);   // playing, but with no rate it makes nothing more
        // 63 frames at 30 a second make 31.5 particles, so either whole number is accepted.
        Assert.InRange(stream.ParticleCount, 31, 32);

        // Stopping ends emission but leaves live particles to age. The oldest is about two seconds
        // into its ten, so the count holds and the emitter still counts as alive until it is
        // cleared.
        stream.Stop();
        rig.Host.StepFrames(60);
        Assert.InRange(stream.ParticleCount, 31, 32);
        Assert.True(stream.IsAlive);
        stream.Clear();
        Assert.False(stream.IsAlive);
    }

    [Fact]
    public void Pool_NeverHoldsMoreThanItsCap_AndRefillsAsParticlesDie()
    {
        using var rig = new TestRig();
        // A rate of 600 offers 10 new particles a frame against a cap of 50, which lets the pool
        // refill while lives of 0.2 to 0.5 seconds run out. The lower bound of 40 allows for one
        // frame's worth of gaps.
        var e = Emitter(rig, e => { e.MaxParticles = 50; e.Rate = 600; e.LifetimeMin = 0.2f; e.LifetimeMax = 0.5f; });
        e.Emit(80);
        Assert.Equal(50, e.ParticleCount);

        e.Play();
        for (int i = 0; i < 90; i++)
        {
            rig.Host.StepFrame();
            Assert.InRange(e.ParticleCount, 40, 50);
        }

        // A negative cap is raised to one, so a request for five yields a single particle.
        var bad = Emitter(rig, e => e.MaxParticles = -3);
        bad.Emit(5);
        Assert.Equal(1, bad.ParticleCount);
    }

    /// <summary>
    /// Values between keys are blended linearly: at 0.25, halfway between the first two keys, size
    /// is (0.2 + 1) / 2 = 0.6. Lives of -1 and 2 take the first and last key.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0f)]
    [InlineData(0.25f, 0.6f, 0.5f)]
    [InlineData(0.5f, 1.0f, 1f)]
    [InlineData(0.75f, 0.7f, 0.5f)]
    [InlineData(1f, 0.4f, 0f)]
    [InlineData(-1f, 0.2f, 0f)]
    [InlineData(2f, 0.4f, 0f)]
    public void SizeAndColour_FollowTheirKeys(float life, float size, float red)
    {
        using var rig = new TestRig();
        var e = Emitter(rig, e =>
        {
            e.SizeKeys = [new(0f, 0.2f), new(0.5f, 1f), new(1f, 0.4f)];
            e.ColorKeys = [new(0f, Color.Black), new(0.5f, Color.Red), new(1f, Color.Black)];
        });
        Assert.Equal(size, e.SizeAt(life), 4);
        Assert.Equal(red, e.ColorAt(life).R, 4);

        // Without keys the start and end values take over. Both size and alpha run from 1 to 0
        // here, so each equals 1 - t, with the life clamped first.
        e.SizeKeys = null;
        e.ColorKeys = null;
        e.StartSize = 1f;
        e.EndSize = 0f;
        e.StartColor = Color.White;
        e.EndColor = Color.Clear;
        float t = Math.Clamp(life, 0f, 1f);
        Assert.Equal(1f - t, e.SizeAt(life), 4);
        Assert.Equal(1f - t, e.ColorAt(life).A, 4);
    }

    [Fact]
    public void LiveParticles_ReportHowMuchOfTheirLifeHasGone()
    {
        using var rig = new TestRig();
        var e = Emitter(rig, e => { e.LifetimeMin = e.LifetimeMax = 2f; e.StartSize = 0f; e.EndSize = 1f; });
        e.Emit(3);
        rig.Host.StepFrames(60);
        // Size runs from 0 to 1, so it equals the life fraction: one second of two gives 0.5.
        foreach (var p in e.Particles) Assert.Equal(0.5f, e.SizeAt(p.Life), 2);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void MovingTheEmitter_DragsLocalParticlesAndLeavesWorldOnes(SimulationSpace space, float expectedX)
    {
        using var rig = new TestRig();
        var e = Emitter(rig, e => { e.Space = space; e.SpeedMin = e.SpeedMax = 0f; });
        e.Emit(1);
        // The move comes after emission and the particle has no speed, so any change in X comes
        // from the emitter alone.
        e.Transform.Position = new Vector3(5, 0, 0);
        rig.Host.StepFrame();
        Assert.Equal(expectedX, e.WorldPosition(e.Particles[0]).X, 4);

        // a shared emitter switched to the other space between uses must not make its live particles jump
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Both positions are read without a frame between them, so the switch itself has to
        // preserve the place. The turn and the earlier move make the two spaces differ in rotation
        // as well as origin.
        var before = e.WorldPosition(e.Particles[0]);
        e.Space = space == SimulationSpace.Local ? SimulationSpace.World : SimulationSpace.Local;
        var after = e.WorldPosition(e.Particles[0]);
        Assert.True(Vector3.Distance(before, after) < 1e-4f, $"{before} became {after}");
    }

    [Theory]
    [InlineData(SimulationSpace.Local)]
    [InlineData(SimulationSpace.World)]
    public void Particles_LeaveAlongForwardAndFallUnderGravity(SimulationSpace space)
    {
        using var rig = new TestRig();
        var e = Emitter(rig, e =>
        {
            e.Space = space;
            // With no spread the particle leaves exactly along forward, so its path can be
            // calculated. The emitter has to be turned before emitting for that direction to be
            // +X.
            e.ConeAngle = 0;
            e.SpeedMin = e.SpeedMax = 2f;
            e.Gravity = new Vector3(0, -10, 0);
            e.LifetimeMin = e.LifetimeMax = 5f;
        }, at: new Vector3(0, 10, 0));
        e.Transform.LookAt(new Vector3(1, 10, 0));   // forward is now +X
        e.Emit(1);
        rig.Host.StepFrames(30);

        var p = e.WorldPosition(e.Particles[0]);
        Assert.Equal(1f, p.X, 2);   // 2 m/s for half a second
        // The exact fall is 0.5 × 10 × 0.5² = 1.25. Adding gravity to the velocity before each
        // move would give about 1.29 over 30 frames, within the tolerance.
        Assert.Equal(10f - 0.5f * 10f * 0.25f, p.Y, tolerance: 0.06f);   // frame steps fall a little ahead of the curve
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void WideCone_SpreadsDirectionsWithinItsAngle()
    {
        using var rig = new TestRig();
        // The cap is raised to match the 400 emitted. World space lets velocities be compared
        // directly with -Z, the forward of an unturned emitter.
        var e = Emitter(rig, e => { e.ConeAngle = 30; e.MaxParticles = 400; e.Space = SimulationSpace.World; });
        e.Emit(400);
        float cos30 = MathF.Cos(MathF.PI / 6);
        float widest = 1f;
        foreach (var p in e.Particles)
        {
            float along = Vector3.Dot(Vector3.Normalize(p.Velocity), -Vector3.UnitZ);
            // The angle is measured from the axis to the cone's side, so 30 means up to 30 degrees
            // off forward, a cosine of at least 0.866.
            Assert.True(along >= cos30 - 1e-4f, $"{along} is outside the cone");
            widest = MathF.Min(widest, along);
        }
        // A cosine below 0.9 means at least one particle left more than about 26 degrees off the
        // axis.
        Assert.True(widest < 0.9f, "the cone is barely used");
    }

    [Fact]
    public void Copies_KeepTheirOwnParticles()
    {
        using var rig = new TestRig();
        var original = Emitter(rig, e => e.LifetimeMin = e.LifetimeMax = 5f);
        original.Emit(5);
        var copy = rig.Scene.Copy(original.SceneObject).Get<ParticleEmitter>()!;

        // A copy takes the settings but starts with an empty pool; emitting from it must leave the
        // original's five untouched.
        Assert.Equal(0, copy.ParticleCount);
        copy.Emit(2);
        rig.Host.StepFrame();
        Assert.Equal(5, original.ParticleCount);
        Assert.Equal(2, copy.ParticleCount);
        Assert.Equal([original, copy], rig.Runtime.Effects.Emitters);
    }

    [Fact]
    public void BadSettings_GiveSensibleParticles()
    {
        using var rig = new TestRig();
        var e = Emitter(rig, e =>
        {
            e.LifetimeMin = float.NaN; e.LifetimeMax = float.PositiveInfinity;
            e.SpeedMin = float.NegativeInfinity; e.SpeedMax = float.NaN;
            e.ConeAngle = float.NaN; e.Gravity = new Vector3(float.NaN, 0, 0); e.Drag = float.PositiveInfinity;
            e.Rate = float.NaN; e.StartSize = float.NaN;
        });
        e.Play();
        e.Emit(10);
        rig.Host.StepFrames(5);
        foreach (var p in e.Particles)
        {
            // Summing the components needs just one check, since a NaN or infinity in any of them
            // makes the sum non-finite.
            Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z) && float.IsFinite(p.Lifetime));
            Assert.True(float.IsFinite(e.SizeAt(p.Life)));
        }
    }
}
