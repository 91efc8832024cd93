/*
 * Checks that a callback timer set on the runtime is told which component ran and at which moment,
 * and that it hears nothing once it is removed. The timer can be swapped between frames, so one
 * host serves for both halves.
 */
namespace Homestead.Engine.Tests.Core;

public class CallbackTimerTests
{
    private sealed class Timer : ICallbackTimer
    {
        public readonly List<string> Heard = [];
        public void Took(Component component, string what, double milliseconds)
        {
            Assert.True(milliseconds >= 0);
            Heard.Add($"{component.GetType().Name} {what}");
        }
    }

    private sealed class Ticker : Component, IEveryFrame, IPhysicsStep
    {
        public void EveryFrame() { }
        public void PhysicsStep() { }
    }

    [Fact]
    public void TheTimer_HearsEachCallbackByComponentAndMoment_AndAbsentCostsNothing()
    {
        // One frame is as long as one physics step, so a single StepFrame runs both of the
        // ticker's callbacks.
        using var host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }), frameSeconds: 1f / 50f);
        var scene = host.Runtime.Scenes.CreateEmpty();
        scene.Create("Ticker").Add<Ticker>();
        host.StepFrame();
        var timer = new Timer();
        host.Runtime.CallbackTimer = timer;
        host.StepFrame();
        Assert.Contains("Ticker every frame", timer.Heard);
        Assert.Contains("Ticker physics step", timer.Heard);
        host.Runtime.CallbackTimer = null;
        // The list is cleared after the timer is taken off, so anything in it later would come
        // from the next frame.
        timer.Heard.Clear();
        host.StepFrame();
        Assert.Empty(timer.Heard);
    }
}
