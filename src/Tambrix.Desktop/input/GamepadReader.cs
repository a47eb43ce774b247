using Raylib_cs;
using Tambrix.Engine;

namespace Tambrix.Desktop.Input;

/// <summary>
/// Reads one gamepad into the engine's input: the first pad on which a button goes down is the
/// one read from then on, until it is unplugged; then the next pad used takes over, so a pad
/// plugged in mid-game works at once. The left stick, pushed past half way, steps like the d-pad
/// once per push (it has to come back near the middle before it steps again).
/// </summary>
public sealed class GamepadReader
{
    private const int MaxPads = 4;
    private const float PushedPast = 0.5f;
    private const float BackBelow = 0.3f;

    private static readonly (GamepadButton Raylib, PadButton Game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
    ];

    private int pad = -1;
    private bool stickHeld;

    public void Read(InputState input)
    {
        if (pad >= 0 && !Raylib.IsGamepadAvailable(pad)) pad = -1;
        if (pad < 0) pad = FirstUsed();
        if (pad < 0) return;
        foreach (var (raylib, game) in Buttons)
            if (Raylib.IsGamepadButtonPressed(pad, raylib)) input.PressPadButton(game);
        ReadStick(input);
    }

    private static int FirstUsed()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            foreach (var (raylib, _) in Buttons)
                if (Raylib.IsGamepadButtonPressed(i, raylib)) return i;
        }
        return -1;
    }

    private void ReadStick(InputState input)
    {
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        float reach = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (stickHeld)
        {
            stickHeld = reach > BackBelow;
            return;
        }
        if (reach < PushedPast) return;
        stickHeld = true;
        // Down on the stick is positive, as on the screen.
        if (MathF.Abs(x) > MathF.Abs(y)) input.PressPadButton(x > 0f ? PadButton.Right : PadButton.Left);
        else input.PressPadButton(y > 0f ? PadButton.Down : PadButton.Up);
    }
}
