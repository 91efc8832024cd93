namespace Homestead.Engine;

/// <summary>The virtual button and axis names the game reads; the binding table maps devices onto them.</summary>
public static class InputNames
{
    public const string WeaponShoot = "WeaponShoot";
    public const string WeaponReload = "WeaponReload";
    public const string WeaponAttachment = "WeaponAttachment";
    public const string WeaponAim = "WeaponAim";
    public const string Interact = "Interact";
    public const string Submit = "Submit";
    public const string ExamineMouseX = "Examin_Mouse X";
    public const string ExamineMouseY = "Examin_Mouse Y";
    public const string MeleeSwitch = "MeleeSwitch";
    public const string FiregunSwitch = "FiregunSwitch";
    public const string DpadX = "DpadX";
    public const string DpadY = "DpadY";
    public const string RightTrigger = "RightTrigger";
    public const string LeftTrigger = "LeftTrigger";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Run = "Run";
    public const string Pause = "Pause";
    public const string Back = "Back";
    public const string Flashlight = "Flashlight";
    /// <summary>Held: the firearm switches between its two fire modes.</summary>
    public const string WeaponFireMode = "WeaponFireMode";
    /// <summary>Leaning round a corner, left and right.</summary>
    public const string LeanLeft = "LeanLeft", LeanRight = "LeanRight";
    /// <summary>Switches between looking with the mouse and playing with a free pointer.</summary>
    public const string ToggleCursor = "ToggleCursor";
    /// <summary>Furnishing shortcuts: open the catalogue, paint the aimed surface, turn or throw away the held item.</summary>
    public const string Catalogue = "Catalogue";
    public const string Paint = "Paint";
    public const string RotateLeft = "RotateLeft";
    public const string RotateRight = "RotateRight";
    public const string Discard = "Discard";
    /// <summary>Menus: the arrow keys move the keyboard focus (the d-pad does it through <see cref="DpadX"/> and <see cref="DpadY"/>).</summary>
    public const string NavigateX = "NavigateX", NavigateY = "NavigateY";
    /// <summary>Menus: Tab moves the focus to the next control in reading order.</summary>
    public const string FocusNext = "FocusNext";
    /// <summary>Shows or hides the controls line on the HUD.</summary>
    public const string ControlsHelp = "ControlsHelp";

    /// <summary>Takes back the last letter typed on a word-puzzle board (Backspace, which also drives Back).</summary>
    public const string Erase = "Erase";

    /// <summary>The name of a letter key, 'A' to 'Z', as menu screens read typing.</summary>
    public static string Letter(char c) => "Letter " + char.ToUpperInvariant(c);
}
