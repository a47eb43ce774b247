using System.Numerics;

namespace Tambrix.Engine;

/// <summary>A flat shape or image centred on its object. World size = pixel size / pixels per unit × scale.</summary>
public sealed class SpriteRenderer : Component, IColored, IReusable
{
    private Built built;

    private readonly record struct Built(Color Color, SpriteShape Shape, string? ImageName, Vector2 PixelSize, float PixelsPerUnit, int SortingOrder);

    public Color Color { get; set; } = Color.White;

    public SpriteShape Shape { get; set; } = SpriteShape.Disc;

    /// <summary>Name of the image when <see cref="Shape"/> is <see cref="SpriteShape.Image"/>.</summary>
    public string? ImageName { get; set; }

    public Vector2 PixelSize { get; set; } = new(100f, 100f);

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Higher orders draw on top; equal orders draw in creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 LocalSize => PixelSize / PixelsPerUnit;

    internal override void RememberAsBuilt() => built = new Built(Color, Shape, ImageName, PixelSize, PixelsPerUnit, SortingOrder);

    public void ResetForReuse() => (Color, Shape, ImageName, PixelSize, PixelsPerUnit, SortingOrder) = built;
}
