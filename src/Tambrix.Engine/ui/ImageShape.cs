namespace Tambrix.Engine;

/// <summary>What an <see cref="Image"/> without an image name draws in its rectangle.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle whose corners are rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the rectangle (a disc when it is square).</summary>
    Disc,

    /// <summary>The outline of the inscribed ellipse, <see cref="Image.OutlineWidth"/> thick.</summary>
    Ring,
}
