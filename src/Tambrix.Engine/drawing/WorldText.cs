namespace Tambrix.Engine;

/// <summary>Text drawn in the world, centred on its object (the score inside a ring).</summary>
public sealed class WorldText : Component, IColored, IReusable
{
    private Built built;

    private readonly record struct Built(string Text, Color Color, float Size, int SortingOrder);

    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.Black;

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float Size { get; set; } = 0.8f;

    public int SortingOrder { get; set; }

    internal override void RememberAsBuilt() => built = new Built(Text, Color, Size, SortingOrder);

    public void ResetForReuse() => (Text, Color, Size, SortingOrder) = built;
}
