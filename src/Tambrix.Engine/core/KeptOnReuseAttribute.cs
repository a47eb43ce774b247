namespace Tambrix.Engine;

/// <summary>
/// Marks a field that a reused copy of a template keeps as it is instead of putting back as
/// built: a buffer its owner refills before reading (a count or a rebuild says how much of it
/// holds anything), which would otherwise only be allocated again, or the engine's own link from
/// a copy to its pool.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
