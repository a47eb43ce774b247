namespace Tambrix.Engine;

/// <summary>The window's drawable size in pixels and the part of it that is safe for controls.</summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 540;

    public int Height { get; internal set; } = 960;

    /// <summary>Safe area in pixels, origin bottom-left. A desktop window is safe everywhere.</summary>
    public PixelRect SafeArea => new(0, 0, Width, Height);

    /// <summary>True when the size changed.</summary>
    internal bool Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return false;
        Width = width;
        Height = height;
        return true;
    }
}
