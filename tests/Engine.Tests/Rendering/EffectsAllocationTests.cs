/*
 * Runs ten objects, each with a particle emitter, a moving line and a looping sound, and requires
 * that stepping frames allocates no managed memory once they have settled. Sweep changes
 * transforms and line points each frame, so the measured frames do real work.
 */
using Homestead.Engine.Tests.Core;

namespace Homestead.Engine.Tests.Rendering;

public class EffectsAllocationTests
{
    /// <summary>Moves a laser's end and its emitter each frame, as a weapon does.</summary>
    private sealed class Sweep : Component, IEveryFrame
    {
        public LineRenderer? Line;

        void IEveryFrame.EveryFrame()
        {
            float t = (float)Time.GameTime;
            Transform.Position = new Vector3(MathF.Sin(t), 1, MathF.Cos(t));
            Line?.SetSegment(Transform.Position, new Vector3(0, 1, -10 + MathF.Sin(t)));
        }
    }

    [Fact]
    public void SteadyEffects_AllocateNothingPerFrame()
    {
        using var rig = new TestRig();
        var audio = new SilentAudio(() => rig.Runtime.Time.RealTimeSinceStartup);
        rig.Runtime.Audio = audio;
        rig.Scene.Create("Eye").Add<Camera>();
        var emitters = new List<ParticleEmitter>();
        for (int i = 0; i < 10; i++)
        {
            var o = rig.Scene.Create($"Effect {i}", null, new Vector3(i, 0, 0));
            emitters.Add(o.Add<ParticleEmitter>(e =>
            {
                e.MaxParticles = 200;
                // 400 a second living 0.3 to 0.6 s keeps about 180 alive, and at least 120,
                // beneath the cap of 200.
                e.Rate = 400;
                e.BurstCount = 50;
                e.Space = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                e.LifetimeMin = 0.3f; e.LifetimeMax = 0.6f;
                e.Gravity = new Vector3(0, -9.81f, 0);
                e.Drag = 0.2f;
                e.SizeKeys = [new(0, 0.1f), new(0.5f, 0.3f), new(1, 0f)];
            }));
            var line = o.Add<LineRenderer>();
            o.Add<Sweep>(s => s.Line = line);
            var src = o.Add<SoundSource>(s => { s.Clip = SoundSynth.Groan; s.Loop = true; s.Spatial = true; s.PlayOnCreate = true; });
            src.PlayOneShot(SoundSynth.Gunshot);
        }

        // Warm-up: first-time work such as growing buffers and compiling methods is done before
        // the measurement.
        rig.Host.StepFrames(120);
        long bytes = AllocationProbe.Fewest(() => rig.Host.StepFrames(300));

        Assert.Equal(0, bytes / 300.0);
        // Guards against an empty success, since emitters that had stopped would allocate nothing
        // either.
        Assert.All(emitters, e => Assert.InRange(e.ParticleCount, 100, 200));
    }
}
