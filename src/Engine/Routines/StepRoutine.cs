using System.Collections;

namespace Homestead.Engine;

/// <summary>A running step routine: a C# iterator that yields waits between its steps.</summary>
public sealed class StepRoutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal StepRoutine(Component? owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Component? Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; internal set; } = true;
    internal object? Waiting;
    internal double WaitUntilGame;
    internal double WaitUntilReal;
    internal long LastStepFrame = -1;

    /// <summary>The routine name the compiler gives an iterator method: "&lt;Countdown&gt;d__5" becomes "Countdown".</summary>
    internal static string NameOf(IEnumerator e)
    {
        var n = e.GetType().Name;
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a >= 0 && b > a ? n[(a + 1)..b] : n;
    }
}

/// <summary>Wait for seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Wait for seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Wait until the next frame (yielding null does the same).</summary>
public sealed class WaitNextFrame
{
    public static readonly WaitNextFrame Instance = new();
    private WaitNextFrame() { }
}

/// <summary>Wait until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
