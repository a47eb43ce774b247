/*
 * Maps raylib key codes to name strings through one dictionary, filled once when the class is
 * initialised and only read after that. Several keys can share a name, so a name does not lead
 * back to a single key.
 */
using Raylib_cs;

namespace Tambrix.Desktop.Input;

/// <summary>The engine's names for keyboard keys: lower-case words ("space", "escape", "f11"), letters and digits.</summary>
public static class KeyNames
{
    private static readonly Dictionary<KeyboardKey, string> Names = Build();

    /// <summary>The key's name, or null for keys the game has no name for.</summary>
    public static string? Of(KeyboardKey key) => Names.GetValueOrDefault(key);

    private static Dictionary<KeyboardKey, string> Build()
    {
        // Enter and KpEnter share "enter", and Escape and Back share "escape", so code that
        // compares names treats each pair as one key. A key with no entry here or in the loops
        // below, such as a comma, makes Of return null.
        var names = new Dictionary<KeyboardKey, string>
        {
            [KeyboardKey.Space] = "space",
            [KeyboardKey.Escape] = "escape",
            [KeyboardKey.Enter] = "enter",
            [KeyboardKey.KpEnter] = "enter",
            [KeyboardKey.Backspace] = "backspace",
            [KeyboardKey.Tab] = "tab",
            [KeyboardKey.Delete] = "delete",
            [KeyboardKey.Insert] = "insert",
            [KeyboardKey.Left] = "left",
            [KeyboardKey.Right] = "right",
            [KeyboardKey.Up] = "up",
            [KeyboardKey.Down] = "down",
            [KeyboardKey.Home] = "home",
            [KeyboardKey.End] = "end",
            [KeyboardKey.PageUp] = "page up",
            [KeyboardKey.PageDown] = "page down",
            [KeyboardKey.Pause] = "pause",
            [KeyboardKey.LeftShift] = "left shift",
            [KeyboardKey.RightShift] = "right shift",
            [KeyboardKey.LeftControl] = "left ctrl",
            [KeyboardKey.RightControl] = "right ctrl",
            [KeyboardKey.LeftAlt] = "left alt",
            [KeyboardKey.RightAlt] = "right alt",
            [KeyboardKey.Back] = "escape",
        };
        // Relies on raylib numbering F1 to F12 consecutively: i = 10 gives F11 and "f11".
        for (int i = 0; i < 12; i++) names[KeyboardKey.F1 + i] = "f" + (i + 1);
        for (int i = 0; i < 26; i++) names[KeyboardKey.A + i] = ((char)('a' + i)).ToString();
        for (int i = 0; i < 10; i++)
        {
            // The digit row and the keypad are separate runs of codes given the same names: i = 7
            // names both sevens "7".
            names[KeyboardKey.Zero + i] = ((char)('0' + i)).ToString();
            names[KeyboardKey.Kp0 + i] = ((char)('0' + i)).ToString();
        }
        return names;
    }
}
