namespace Homestead.Game.Platform.Template;

/// <summary>The dialogs a scene can register with the dialog service.</summary>
public enum DialogType { Pause, Settings, HowToPlay, Win, QuitGame, Ok, Shop, LeaveLevel }

/// <summary>What showing a dialog does to the one already on screen.</summary>
public enum DialogShow
{
    /// <summary>Close the one on screen and show this one.</summary>
    REPLACE_CURRENT,
    /// <summary>Show nothing while another is on screen.</summary>
    DONT_SHOW_IF_OTHERS_SHOWING,
}
