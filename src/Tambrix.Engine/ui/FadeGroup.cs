namespace Tambrix.Engine;

/// <summary>
/// Fades a whole part of the interface as one: everything drawn on its object and below it is
/// drawn at <see cref="Alpha"/> times its own opacity (groups inside groups multiply). Colours
/// themselves are left alone, so a theme or a tint keeps working while the group fades.
/// </summary>
public sealed class FadeGroup : Component
{
    /// <summary>0 invisible … 1 as drawn.</summary>
    public float Alpha { get; set; } = 1f;
}
