namespace Tambrix.Engine;

/// <summary>
/// A texture stretched over the object's rectangle and coloured by <see cref="Graphic.Color"/>.
/// A <see cref="VideoPlayer"/> whose <see cref="VideoPlayer.Target"/> is this object shows its
/// picture here; without a texture or a video the rectangle is filled with the colour.
/// </summary>
public sealed class RawImage : Graphic
{
    public string? TextureName { get; set; }
}
