/*
 * Turns key names from text into KeyCode values through one case-insensitive table, built when the
 * type is initialised and only read afterwards. Build layers its entries: enum member names first,
 * then generated runs such as letters and pad buttons, then a hand-written list. Later layers
 * assign through the indexer, so they win where a name is already present.
 */
namespace Kavel.Engine.Input;

/// <summary>The host's text names of keys ("left shift", "joystick button 3") mapped to key codes.</summary>
internal static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Table = Build();

    /// <summary>The key named <paramref name="name"/> (case-insensitive); the key-code names work too.</summary>
    /// <exception cref="ArgumentException">No key has that name.</exception>
    public static KeyCode Parse(string name)
    {
        // Apart from case the match is exact: spaces are not trimmed or collapsed.
        ArgumentNullException.ThrowIfNull(name);
        if (Table.TryGetValue(name, out var key))
            return key;
        throw new ArgumentException($"Input key named '{name}' is unknown.", nameof(name));
    }

    private static Dictionary<string, KeyCode> Build()
    {
        var t = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        // Enum members that share a value come back as repeats with the same text, and TryAdd
        // skips those where Add would throw.
        foreach (var key in Enum.GetValues<KeyCode>())
            t.TryAdd(key.ToString(), key);
        // This and the loops below add an offset to a first member, so they need each run of
        // KeyCode values to stay contiguous and in order.
        for (char c = 'a'; c <= 'z'; c++)
            t[c.ToString()] = KeyCode.A + (c - 'a');
        for (int d = 0; d <= 9; d++)
        {
            t[d.ToString()] = KeyCode.Alpha0 + d;
            // Brackets mark the keypad: "7" gives Alpha7 and "[7]" gives Keypad7.
            t[$"[{d}]"] = KeyCode.Keypad0 + d;
        }
        for (int f = 1; f <= 15; f++)
            t[$"f{f}"] = KeyCode.F1 + (f - 1);
        for (int m = 0; m <= 6; m++)
            t[$"mouse {m}"] = KeyCode.Mouse0 + m;
        for (int b = 0; b < InputState.PadButtonCount; b++)
        {
            t[$"joystick button {b}"] = KeyCode.JoystickButton0 + b;
            // Pads are numbered from 1 in names but from 0 in code, while buttons start at 0 in
            // both: "joystick 2 button 3" calls PadButtonKey(1, 3), which is Joystick1Button0 +
            // 23. The name without a pad number maps to the code that SetPadButton holds while any
            // pad has that button down.
            for (int p = 0; p < InputState.MaxPads; p++)
                t[$"joystick {p + 1} button {b}"] = InputState.PadButtonKey(p, b);
        }
        (string, KeyCode)[] named =
        {
            ("up", KeyCode.UpArrow), ("down", KeyCode.DownArrow), ("left", KeyCode.LeftArrow), ("right", KeyCode.RightArrow),
            ("space", KeyCode.Space), ("escape", KeyCode.Escape), ("return", KeyCode.Return), ("enter", KeyCode.KeypadEnter),
            ("tab", KeyCode.Tab), ("backspace", KeyCode.Backspace), ("delete", KeyCode.Delete), ("insert", KeyCode.Insert),
            ("home", KeyCode.Home), ("end", KeyCode.End), ("page up", KeyCode.PageUp), ("page down", KeyCode.PageDown),
            ("left shift", KeyCode.LeftShift), ("right shift", KeyCode.RightShift),
            ("left ctrl", KeyCode.LeftControl), ("right ctrl", KeyCode.RightControl),
            ("left alt", KeyCode.LeftAlt), ("right alt", KeyCode.RightAlt),
            ("left cmd", KeyCode.LeftCommand), ("right cmd", KeyCode.RightCommand),
            ("caps lock", KeyCode.CapsLock), ("numlock", KeyCode.Numlock), ("scroll lock", KeyCode.ScrollLock),
            ("pause", KeyCode.Pause), ("print screen", KeyCode.Print), ("menu", KeyCode.Menu),
            ("[+]", KeyCode.KeypadPlus), ("[-]", KeyCode.KeypadMinus), ("[*]", KeyCode.KeypadMultiply),
            ("[/]", KeyCode.KeypadDivide), ("[.]", KeyCode.KeypadPeriod),
            ("-", KeyCode.Minus), ("=", KeyCode.Equals), ("[", KeyCode.LeftBracket), ("]", KeyCode.RightBracket),
            ("\\", KeyCode.Backslash), (";", KeyCode.Semicolon), ("'", KeyCode.Quote), (",", KeyCode.Comma),
            (".", KeyCode.Period), ("/", KeyCode.Slash), ("`", KeyCode.BackQuote),
        };
        foreach (var (name, key) in named)
            t[name] = key;
        return t;
    }
}
