namespace Tambrix.Engine;

/// <summary>
/// A rectangle filled with <see cref="Graphic.Color"/>; a <see cref="VideoPlayer"/> whose
/// <see cref="VideoPlayer.Target"/> is this object shows its picture here instead.
/// </summary>
public sealed class RawImage : Graphic
{
}
