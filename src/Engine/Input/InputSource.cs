namespace Homestead.Engine;

/// <summary>A keyboard key or a mouse button: what a player can bind one action to.</summary>
public readonly record struct InputSource
{
    private InputSource(InputKey key, InputMouseButton? mouse)
    {
        Key = key;
        Mouse = mouse;
    }

    /// <summary><see cref="InputKey.None"/> for a mouse button.</summary>
    public InputKey Key { get; }
    public InputMouseButton? Mouse { get; }

    public static InputSource Of(InputKey key) => new(key, null);
    public static InputSource Of(InputMouseButton button) => new(InputKey.None, button);

    /// <summary>As stored and as <see cref="InputBinding.Sources"/> writes it: "key E", "mouse Right".</summary>
    public override string ToString() => Mouse is { } m ? $"mouse {m}" : $"key {Key}";

    /// <summary>Reads the text <see cref="ToString"/> writes; false for anything else (an unknown key name included).</summary>
    public static bool TryParse(string? text, out InputSource source)
    {
        source = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // enum parsing also takes numbers and comma lists, which no stored name is
        if (parts.Length != 2 || !char.IsLetter(parts[1][0]) || !parts[1].All(char.IsLetterOrDigit)) return false;
        if (parts[0] == "key" && Enum.TryParse<InputKey>(parts[1], false, out var k) && Enum.IsDefined(k) && k != InputKey.None)
        {
            source = Of(k);
            return true;
        }
        if (parts[0] == "mouse" && Enum.TryParse<InputMouseButton>(parts[1], false, out var m) && Enum.IsDefined(m))
        {
            source = Of(m);
            return true;
        }
        return false;
    }

    /// <summary>What a key cap shows: "E", "Left Shift", "Mouse Right".</summary>
    public string DisplayName => Mouse is { } m ? $"Mouse {m}" : Key switch
    {
        >= InputKey.Digit0 and <= InputKey.Digit9 => (Key - InputKey.Digit0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        InputKey.LeftShift => "Left Shift",
        InputKey.RightShift => "Right Shift",
        InputKey.LeftControl => "Left Ctrl",
        InputKey.RightControl => "Right Ctrl",
        InputKey.LeftAlt => "Left Alt",
        InputKey.RightAlt => "Right Alt",
        InputKey.KeypadEnter => "Keypad Enter",
        InputKey.PageUp => "Page Up",
        InputKey.PageDown => "Page Down",
        InputKey.LeftBracket => "[",
        InputKey.RightBracket => "]",
        InputKey.Minus => "-",
        InputKey.Equal => "=",
        InputKey.Comma => ",",
        InputKey.Period => ".",
        InputKey.Slash => "/",
        InputKey.Backslash => "\\",
        InputKey.Semicolon => ";",
        InputKey.Apostrophe => "'",
        InputKey.Grave => "`",
        _ => Key.ToString(),
    };
}
