namespace Tambrix.Desktop.Drawing;

/// <summary>
/// What the shape batch handed the GPU: over one frame, or added up over many for the summary's
/// <c>drawStats</c>, where they can be set against a plain upload of as many vertices.
/// </summary>
public record struct DrawCounts(long Vertices, long DrawCalls, long ProgramSwitches, long TextureSwitches, long UploadedBytes)
{
    public static DrawCounts operator +(DrawCounts a, DrawCounts b) => new(
        a.Vertices + b.Vertices,
        a.DrawCalls + b.DrawCalls,
        a.ProgramSwitches + b.ProgramSwitches,
        a.TextureSwitches + b.TextureSwitches,
        a.UploadedBytes + b.UploadedBytes);
}
