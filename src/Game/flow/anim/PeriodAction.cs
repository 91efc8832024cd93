using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>
/// Raises its event on a start of its scene when at least a period has passed since it last did, counted on the
/// wall clock across restarts; the very first time after a start delay.
/// </summary>
public class PeriodAction : Component
{
    public string actionName = "";
    /// <summary>Whole seconds.</summary>
    public int periodInSeconds = 1;
    /// <summary>Whole seconds before the very first firing.</summary>
    public int startInSeconds;
    public List<Action> onActionReached = [];

    protected override void FirstFrame()
    {
        if (string.IsNullOrEmpty(actionName)) { Log.Warning($"{Name}: a period action needs a name"); return; }
        if (!ActionClock.HasTime(actionName)) ActionClock.SetTime(actionName, ActionClock.Now - periodInSeconds + startInSeconds);
        if (ActionClock.SecondsSince(actionName) < periodInSeconds) return;
        ActionClock.SetTime(actionName, ActionClock.Now);
        foreach (var a in onActionReached.ToArray()) a();
    }
}
