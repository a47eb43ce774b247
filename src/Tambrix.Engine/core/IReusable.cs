namespace Tambrix.Engine;

/// <summary>
/// A component that a destroyed copy of a reusable template may bring back into play instead of
/// a fresh build. Only a copy whose every component implements this is kept for reuse; any other
/// copy is simply built afresh each time.
/// </summary>
public interface IReusable
{
    /// <summary>
    /// Puts back every value play changed to what it was when the template built the component,
    /// so nothing tells the copy from a fresh one; collections the component fills come back empty.
    /// Runs while the copy is out of the scene, before its next <see cref="Component.Awake"/>: no
    /// callbacks, no random draws, no allocation (keep buffers, clear them).
    /// The engine itself puts back what the base class holds (enabled, the lifecycle) and the
    /// objects' names, tags, active flags, hierarchy and transforms.
    /// </summary>
    void ResetForReuse();
}
