using System.Numerics;
using System.Text;
using Raylib_cs;
using Tambrix.Engine;

namespace Tambrix.Desktop.Input;

/// <summary>
/// Reads what raylib polled at the end of the last frame into the engine's input for this one.
/// The primary pointer is mouse button 0 (a touch screen's first touch arrives as that button),
/// with y measured up from the window's bottom edge; a click too short for raylib to see comes
/// through <see cref="ClickCatcher"/>. Keys held down repeat for text editing.
/// A desktop has no accelerometer: it reads zero.
/// </summary>
public static class RaylibInput
{
    public static void Read(InputState input, int windowHeight)
    {
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, windowHeight - mouse.Y);
        // A press and its release within one poll show in neither of raylib's answers; the
        // catcher saw the press, and the button being up again is the release.
        bool caught = ClickCatcher.TakePresses() > 0;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || caught) input.PressPointer(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (caught && !down)) input.ReleasePointer(pointer);
        else input.MovePointer(pointer);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.TurnWheel(wheel);

        input.ShiftHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            if (KeyNames.Of((KeyboardKey)key) is { } name) input.PressKey(name);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressKey("backspace");
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Delete)) input.PressKey("delete");
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) input.PressKey("left");
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) input.PressKey("right");

        int codepoint;
        Span<char> chars = stackalloc char[2];
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (codepoint < 32 || codepoint == 127 || !Rune.IsValid(codepoint)) continue;
            var rune = new Rune(codepoint);
            int n = rune.EncodeToUtf16(chars);
            for (int i = 0; i < n; i++) input.TypeCharacter(chars[i]);
        }
        input.Accelerometer = Vector3.Zero;
    }
}
