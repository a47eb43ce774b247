using System.Numerics;

namespace Tambrix.Engine.Tests;

/// <summary>
/// A headless scene with one canvas at 1080 × 1920 by default, so one canvas unit is one pixel and
/// the canvas centre is at (540, 960). Elements are added after the scene is built, as code would.
/// </summary>
internal sealed class UiRig
{
    public UiRig(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(s => s.CreateObject("Canvas").AddComponent<Canvas>(), width: width, height: height);
        Canvas = Scene.FindComponent<Canvas>()!;
        Frames = Scene.CreateObject("frames").AddComponent(new FrameLog());
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public Canvas Canvas { get; }

    /// <summary>What the game saw of the interface in each frame's Update.</summary>
    public FrameLog Frames { get; }

    /// <summary>A centre-anchored rectangle of this size whose pivot sits at this offset from the parent's centre.</summary>
    public RectTransform Rect(string name, Vector2 size, Vector2 position = default, SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent ?? Canvas.Owner);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public T Control<T>(string name, Vector2 size, Vector2 position = default, SceneObject? parent = null) where T : Selectable, new()
    {
        var rect = Rect(name, size, position, parent);
        rect.Owner.AddComponent<Image>();
        return rect.Owner.AddComponent<T>();
    }

    /// <summary>Presses and releases at a point in canvas units from the canvas centre, and runs the frame.</summary>
    public void Tap(float x, float y)
    {
        Host.Press(540f + x, 960f + y);
        Host.Step();
    }

    internal sealed class FrameLog : Component
    {
        public bool PressTaken { get; private set; }
        public bool KeyboardTaken { get; private set; }
        public bool GameTap { get; private set; }

        protected internal override void Update()
        {
            PressTaken = Input.PressTakenByInterface;
            KeyboardTaken = Input.KeyboardTakenByInterface;
            GameTap = Input.PrimaryPressedThisFrame;
        }
    }
}
