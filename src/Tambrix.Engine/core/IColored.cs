namespace Tambrix.Engine;

/// <summary>Anything with one colour that animations and themes may set: sprites, texts, images, lines.</summary>
public interface IColored
{
    Color Color { get; set; }
}
