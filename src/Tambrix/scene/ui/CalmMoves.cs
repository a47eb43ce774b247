using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.SceneData;

/// <summary>
/// The interface's moves as a player who asked for reduced motion sees them: whatever grows,
/// shrinks or slides into view fades in where it stands instead (the clips' calm versions).
/// </summary>
internal static class CalmMoves
{
    /// <summary>
    /// Gives <paramref name="clip"/>, which moves <paramref name="o"/> into view, a calm version
    /// that fades the object and everything on it in over <paramref name="seconds"/> at its resting
    /// size. The moving clip puts the fade back to whole, so a fade cut short never leaves it faint.
    /// </summary>
    public static AnimationClip FadesIn(this AnimationClip clip, SceneObject o, float seconds)
    {
        var group = o.GetComponent<FadeGroup>() ?? o.AddComponent(new FadeGroup());
        return clip
            .FloatKeys(a => group.Alpha = a, (0f, 1f))
            .CalmVersion(new AnimationClip(clip.Name, clip.Length)
                .ScaleKeys("", (0f, Vector3.One))
                .FloatKeys(a => group.Alpha = a, (0f, 0f), (seconds, 1f)));
    }
}
