namespace Tambrix.Engine;

/// <summary>Text drawn in the world, centred on its object (the score inside a ring).</summary>
public sealed class WorldText : Component, IColored
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.Black;

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float Size { get; set; } = 0.8f;

    public int SortingOrder { get; set; }
}
