using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// What the player did in this frame. The host fills it before the frame starts and clears the
/// per-frame parts after the frame ends. Positions are screen pixels with the origin at the
/// bottom-left corner.
/// </summary>
public sealed class InputState
{
    private readonly List<string> keysPressed = new(8);
    private readonly List<char> typed = new(16);
    private readonly List<PadButton> padPressed = new(4);

    /// <summary>The primary pointer (mouse button 0 or a touch) went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The primary pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>A shift key is held in this frame: Tab goes backwards. The host sets it each frame.</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>An interface control took this frame's press; it is not also a tap for the game.</summary>
    public bool PressTakenByInterface { get; internal set; }

    /// <summary>An input field has the keyboard focus in this frame, or the game is held: typed keys (space too) are not the game's.</summary>
    public bool KeyboardTakenByInterface { get; internal set; }

    /// <summary>A press in this frame that no interface control took: a tap for the game.</summary>
    public bool PrimaryPressedThisFrame => PointerPressed && !PressTakenByInterface;

    /// <summary>How far the mouse wheel turned in this frame, in notches; positive away from the player (scrolls up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Device tilt in g; a desktop has no sensor and reads zero.</summary>
    public Vector3 Accelerometer { get; set; }

    /// <summary>Characters typed in this frame, for the focused input field.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>True when the named key ("space", "escape", "backspace", "enter", "tab", "f11", …) went down in this frame.</summary>
    public bool IsKeyPressed(string name)
    {
        for (int i = 0; i < keysPressed.Count; i++)
            if (string.Equals(keysPressed[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>True when the gamepad's <paramref name="button"/> went down in this frame.</summary>
    public bool IsPadPressed(PadButton button)
    {
        for (int i = 0; i < padPressed.Count; i++)
            if (padPressed[i] == button) return true;
        return false;
    }

    /// <summary>Any gamepad button went down in this frame.</summary>
    public bool PadUsed => padPressed.Count > 0;

    /// <summary>A face or shoulder button went down in this frame: a tap during a run.</summary>
    public bool PadTapPressed
    {
        get
        {
            for (int i = 0; i < padPressed.Count; i++)
                if (padPressed[i] <= PadButton.RightShoulder) return true;
            return false;
        }
    }

    /// <summary>
    /// A gamepad button went down. The pad stands in for the keys a player would press without it,
    /// so every screen that answers those keys answers the pad too: the d-pad is the arrow keys,
    /// south is Enter and east is Esc (back).
    /// </summary>
    public void PressPadButton(PadButton button)
    {
        if (IsPadPressed(button)) return;
        padPressed.Add(button);
        string? key = button switch
        {
            PadButton.Up => "up",
            PadButton.Down => "down",
            PadButton.Left => "left",
            PadButton.Right => "right",
            PadButton.South => "enter",
            PadButton.East => "escape",
            _ => null,
        };
        if (key is not null) PressKey(key);
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
        PointerHeld = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        PointerReleased = true;
        PointerHeld = false;
    }

    public void PressKey(string name)
    {
        if (!IsKeyPressed(name)) keysPressed.Add(name);
    }

    public void TypeCharacter(char c) => typed.Add(c);

    public void TurnWheel(float notches) => WheelDelta += notches;

    /// <summary>Clears what happened in the frame that just ended; held state stays.</summary>
    public void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        PressTakenByInterface = false;
        KeyboardTakenByInterface = false;
        ShiftHeld = false;
        WheelDelta = 0f;
        keysPressed.Clear();
        padPressed.Clear();
        typed.Clear();
    }
}
