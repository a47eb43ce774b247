namespace Tambrix.Desktop.Window;

/// <summary>
/// Where the window opens. The first time: the largest portrait 9:16 window that fits the work
/// area of the monitor it opens on, never above 540 × 960 logical pixels, centred. Later: where
/// the player left it, moved and shrunk as little as needed to sit wholly on the monitor it
/// overlaps most (or the first one, when the monitor it was on is gone). Rectangles are the
/// window's inside; its title bar is allowed for above it.
/// </summary>
public static class WindowPlacement
{
    public const int MaxWidth = 540;
    public const int MaxHeight = 960;

    /// <summary>Logical pixels kept free above the window for the title bar the window system adds.</summary>
    public const int TitleBar = 40;

    /// <summary>The smallest window the interface is laid out for (every text at least 12 pixels high).</summary>
    public const int MinWidth = SceneData.Screens.SmallestWindowWidth;
    public const int MinHeight = SceneData.Screens.SmallestWindowHeight;

    /// <param name="scale">Pixels per logical pixel on that monitor (HiDPI); 1 where the window system counts in logical units.</param>
    public static ScreenRect FirstFit(ScreenRect workArea, float scale)
    {
        int bar = (int)MathF.Ceiling(TitleBar * scale);
        int height = Math.Min((int)(MaxHeight * scale), workArea.Height - bar);
        height = Math.Min(height, workArea.Width * 16 / 9);
        height = Math.Max(height, MinHeight);
        int width = height * 9 / 16;
        // A screen too small for even the smallest window keeps at least its title bar on screen.
        int x = Math.Max(workArea.X, workArea.X + (workArea.Width - width) / 2);
        int y = Math.Max(workArea.Y + bar, workArea.Y + bar + (workArea.Height - bar - height) / 2);
        return new ScreenRect(x, y, width, height);
    }

    /// <summary>The saved rectangle moved onto <paramref name="workAreas"/> (at least one).</summary>
    public static ScreenRect Restore(ScreenRect saved, IReadOnlyList<ScreenRect> workAreas, float scale)
    {
        var area = workAreas[0];
        long best = 0;
        foreach (var candidate in workAreas)
        {
            long overlap = candidate.Overlap(saved);
            if (overlap > best) (area, best) = (candidate, overlap);
        }
        int bar = (int)MathF.Ceiling(TitleBar * scale);
        int width = Math.Clamp(saved.Width, MinWidth, Math.Max(MinWidth, area.Width));
        int height = Math.Clamp(saved.Height, MinHeight, Math.Max(MinHeight, area.Height - bar));
        int x = Math.Clamp(saved.X, area.X, Math.Max(area.X, area.Right - width));
        int y = Math.Clamp(saved.Y, area.Y + bar, Math.Max(area.Y + bar, area.Bottom - height));
        return new ScreenRect(x, y, width, height);
    }
}
