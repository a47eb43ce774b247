namespace Tambrix.Desktop.Drawing;

/// <summary>
/// What the shape batch handed the GPU: over one frame, or added up over many for the summary's
/// <c>drawStats</c>, where they can be set against a plain upload of as many vertices. Covered
/// pixels are the triangles' areas, overlaps counted each time: what a software renderer shades;
/// the blended ones are those of it drawn with blending on.
/// </summary>
public record struct DrawCounts(long Vertices, long DrawCalls, long ProgramSwitches, long TextureSwitches, long UploadedBytes,
    long BlendSwitches = 0, long CoveredPixels = 0, long BlendedPixels = 0)
{
    public static DrawCounts operator +(DrawCounts a, DrawCounts b) => new(
        a.Vertices + b.Vertices,
        a.DrawCalls + b.DrawCalls,
        a.ProgramSwitches + b.ProgramSwitches,
        a.TextureSwitches + b.TextureSwitches,
        a.UploadedBytes + b.UploadedBytes,
        a.BlendSwitches + b.BlendSwitches,
        a.CoveredPixels + b.CoveredPixels,
        a.BlendedPixels + b.BlendedPixels);
}
