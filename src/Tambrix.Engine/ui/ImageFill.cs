namespace Tambrix.Engine;

/// <summary>How much of an <see cref="Image"/> its <see cref="Image.FillAmount"/> shows.</summary>
public enum ImageFill
{
    /// <summary>The whole image; the fill amount is ignored.</summary>
    None,

    /// <summary>From the left edge to the fill amount of the width.</summary>
    Horizontal,

    /// <summary>A sector from the top, clockwise, of the fill amount of a full turn.</summary>
    Radial,
}
