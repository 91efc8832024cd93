using System.Collections;
using System.Globalization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Monetization;

/// <summary>
/// A chest that opens at a stored moment of the calendar clock, so time passes while the game is closed; opening it
/// grants coins and locks it again for the full period.
/// </summary>
public class ChestByTime : Component
{
    public const string UnlockChestTime = "UnlockChestTime";

    public int rewardCash = 100;
    /// <summary>Hours the chest stays locked after it is opened (fractions allowed).</summary>
    public double timeInHours = 24;
    public SceneObject? lockedObject, unlockedObject;
    public Label? hours, min, sec, chestInfo, recievedCash, cashDisplayerText;
    /// <summary>A development switch of the editor; this game has no editor, so it never wipes anything.</summary>
    public bool clearPrefs;

    public DateTime currentDate, targetDate;

    public bool IsReady => unlockedObject is { ActiveSelf: true } && lockedObject is not { ActiveSelf: true };

    private static IWallClock Clock => OutsideServices.Clock;

    private TimeSpan Period
    {
        get
        {
            double h = double.IsFinite(timeInHours) ? Math.Clamp(timeInHours, 0, 24 * 365) : 24;
            return TimeSpan.FromHours(h);
        }
    }

    protected override void WhenCreated()
    {
        if (!Prefs.HasKey(UnlockChestTime))
        {
            var first = Clock.Now + Period;
            Store(first);
            Log.Info("chest: unlocks at " + first.ToString(CultureInfo.InvariantCulture));
        }
        targetDate = ReadTarget();
        Lock();
    }

    public void GetReward()
    {
        Constants.AddCoins(rewardCash);
        targetDate = Clock.Now + Period;
        Store(targetDate);
        Lock();
    }

    private void Lock()
    {
        lockedObject?.SetActive(true);
        unlockedObject?.SetActive(false);
        StopAllRoutines();
        StartRoutine(Timer());
    }

    private IEnumerator Timer()
    {
        while (true)
        {
            if (CheckTime()) yield break;
            yield return new WaitRealSeconds(1);
        }
    }

    /// <summary>Updates the countdown; true once the chest is ready.</summary>
    public bool CheckTime()
    {
        currentDate = Clock.Now;
        if (targetDate < currentDate)
        {
            lockedObject?.SetActive(false);
            unlockedObject?.SetActive(true);
            SetText(chestInfo, "Get " + rewardCash + " cash Now.");
            SetText(recievedCash, "Recieve " + rewardCash + " cash");
            SetText(cashDisplayerText, rewardCash.ToString(CultureInfo.InvariantCulture));
            StopAllRoutines();
            return true;
        }
        var left = targetDate - currentDate;
        if (left > Period)
        {
            // The clock was set back (or the stored moment lies beyond any lock this chest gives): the chest
            // waits one full period from now, never longer, and no setting back opens it early.
            targetDate = currentDate + Period;
            Store(targetDate);
            Log.Warning($"chest: the unlock moment was more than {Period.TotalHours:0.##} h away (clock set back?); it now unlocks at {targetDate.ToString(CultureInfo.InvariantCulture)}");
            left = Period;
        }
        SetText(hours, left.Hours.ToString(CultureInfo.InvariantCulture));
        SetText(min, left.Minutes.ToString(CultureInfo.InvariantCulture));
        SetText(sec, left.Seconds.ToString(CultureInfo.InvariantCulture));
        SetText(chestInfo, "Get " + rewardCash + " cash in " + left.Hours + " : " + left.Minutes + " : " + left.Seconds + " .");
        return false;
    }

    private DateTime ReadTarget()
    {
        string text = Prefs.GetString(UnlockChestTime, "");
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
        {
            try { return DateTime.FromBinary(binary).ToLocalTime(); }
            catch (ArgumentException) { }
        }
        // a damaged moment must neither open the chest nor lock it for ever: it starts a fresh period
        var fresh = Clock.Now + Period;
        Log.Warning($"chest: the stored unlock moment '{Shorten(text)}' cannot be read; the chest unlocks at {fresh.ToString(CultureInfo.InvariantCulture)}");
        Store(fresh);
        return fresh;
    }

    private void Store(DateTime moment) =>
        Prefs.SetString(UnlockChestTime, DateTime.SpecifyKind(moment, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture));

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private static void SetText(Label? l, string text) { if (l is not null) l.Text = text; }
}
