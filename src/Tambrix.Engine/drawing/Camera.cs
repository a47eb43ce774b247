using System.Numerics;

namespace Tambrix.Engine;

/// <summary>
/// The orthographic view. Its object's position is the centre of the view; the half-height is in
/// world units and the width follows the window's aspect ratio. The first camera to wake becomes
/// the scene's main camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Width over height of the window.</summary>
    public float Aspect => (float)Scene.Screen.Width / Scene.Screen.Height;

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>Pixels per world unit at the current window size.</summary>
    public float PixelsPerUnit => Scene.Screen.Height / (2f * OrthographicSize);

    /// <summary>World point to screen pixels, origin bottom-left.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - c.X) * ppu + Scene.Screen.Width / 2f, (world.Y - c.Y) * ppu + Scene.Screen.Height / 2f);
    }

    /// <summary>Screen pixels (origin bottom-left) to a world point on the camera's depth plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 pixel)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3((pixel.X - Scene.Screen.Width / 2f) / ppu + c.X, (pixel.Y - Scene.Screen.Height / 2f) / ppu + c.Y, 0f);
    }

    protected internal override void Awake() => Scene.MainCamera ??= this;

    protected internal override void OnDestroy()
    {
        if (Scene.MainCamera == this) Scene.MainCamera = null;
    }
}
