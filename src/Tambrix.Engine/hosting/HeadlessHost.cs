using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// Runs the game with no window and no sound, every frame advancing by a fixed frame time, with
/// scripted input. Tests and the headless program use it. Exceptions from game code propagate
/// unless the setup names an error sink.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<Action<InputState>> nextFrameInput = [];

    public HeadlessHost(Action<Scene> buildScene, float fixedDeltaTime = 1f / 300f, int width = 540, int height = 960, IRenderer? renderer = null)
        : this(new LoopSetup { BuildScene = buildScene, Renderer = renderer ?? new NullRenderer(), Width = width, Height = height }, fixedDeltaTime)
    {
    }

    public HeadlessHost(LoopSetup setup, float fixedDeltaTime = 1f / 300f)
    {
        FixedDeltaTime = fixedDeltaTime;
        Loop = setup.Start();
    }

    public GameLoop Loop { get; }

    public float FixedDeltaTime { get; set; }

    /// <summary>Runs before each frame, after the scripted input: the autoplayer's taps.</summary>
    public Action<Scene, InputState>? BeforeFrame { get; set; }

    public Scene Scene => Loop.Scene;

    public long Frames => Loop.Time.FrameCount;

    /// <summary>A press (and release) of the primary pointer at a pixel position in the next frame.</summary>
    public void Press(float x, float y) => nextFrameInput.Add(i =>
    {
        i.PressPointer(new Vector2(x, y));
        i.ReleasePointer(new Vector2(x, y));
    });

    /// <summary>The pointer goes down in the next frame and stays down.</summary>
    public void PointerDown(float x, float y) => nextFrameInput.Add(i => i.PressPointer(new Vector2(x, y)));

    public void PointerUp(float x, float y) => nextFrameInput.Add(i => i.ReleasePointer(new Vector2(x, y)));

    public void PointerMove(float x, float y) => nextFrameInput.Add(i => i.MovePointer(new Vector2(x, y)));

    /// <summary>The pointer at a pixel position and the wheel turned by this many notches in the next frame.</summary>
    public void Scroll(float x, float y, float notches) => nextFrameInput.Add(i =>
    {
        i.MovePointer(new Vector2(x, y));
        i.TurnWheel(notches);
    });

    public void PressKey(string name) => nextFrameInput.Add(i => i.PressKey(name));

    /// <summary>Shift+Tab in the next frame.</summary>
    public void PressShiftTab() => nextFrameInput.Add(i =>
    {
        i.ShiftHeld = true;
        i.PressKey("tab");
    });

    /// <summary>A gamepad button goes down in the next frame.</summary>
    public void PressPad(PadButton button) => nextFrameInput.Add(i => i.PressPadButton(button));

    public void Type(string text) => nextFrameInput.Add(i =>
    {
        foreach (char c in text) i.TypeCharacter(c);
    });

    public void SetFocus(bool focused) => Loop.SetFocus(focused);

    public void Resize(int width, int height) => Loop.Resize(width, height);

    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            if (nextFrameInput.Count > 0)
            {
                foreach (var a in nextFrameInput) a(Loop.Input);
                nextFrameInput.Clear();
            }
            BeforeFrame?.Invoke(Loop.Scene, Loop.Input);
            Loop.RunFrame(FixedDeltaTime);
        }
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Steps for at least this many seconds of game time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FixedDeltaTime - 1e-9));
}
