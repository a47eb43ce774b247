namespace Tambrix.Engine;

/// <summary>A procedural film: a length in seconds and a function that draws the frame at a time.</summary>
public sealed class VideoClip
{
    private readonly Action<float, IVideoPainter> draw;

    /// <param name="draw">Draws the frame at a time (seconds, 0 … length) on the painter.</param>
    public VideoClip(string name, double length, Action<float, IVideoPainter> draw)
    {
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length));
        Name = name;
        Length = length;
        this.draw = draw;
    }

    public string Name { get; }

    public double Length { get; }

    public void Draw(double time, IVideoPainter painter) => draw((float)time, painter);

    public override string ToString() => Name;
}
