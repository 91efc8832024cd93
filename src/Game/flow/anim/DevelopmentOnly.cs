/*
 * On its first frame, writes the test values whose flags are set into GameProgress and then, if
 * asked, erases the SecurePrefs store.
 */
using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>Switches for development: set the template's currency and the unlocked puzzle, or erase the template's preferences.</summary>
public class DevelopmentOnly : Component
{
    public bool setRuby;
    public int ruby;
    public bool unlockWorld;
    public int worldValue;
    public bool unlockSubWorld;
    public int subWorldValue;
    public bool unlockLevel;
    public int levelValue;
    public bool clearAllPrefs;

    protected override void FirstFrame()
    {
        // Each value has its own flag, so a number left in a field whose flag is off, even 0,
        // changes nothing.
        if (setRuby) GameProgress.Ruby = ruby;
        if (unlockWorld) GameProgress.UnlockedWorld = worldValue;
        if (unlockSubWorld) GameProgress.UnlockedSubWorld = subWorldValue;
        if (unlockLevel) GameProgress.UnlockedLevel = levelValue;
        if (clearAllPrefs)
        {
            SecurePrefs.DeleteAll();
            SecurePrefs.Save();
        }
    }
}
