namespace Tambrix.Desktop.Drawing;

/// <summary>
/// One TrueType file the text can take glyphs from: one that ships inside the program, or one of
/// the system's, read only when a character is first looked for in it. A file that cannot be read
/// has no characters.
/// </summary>
public sealed class FontFace
{
    private readonly Func<byte[]?> read;
    private byte[]? data;
    private bool readOnce;
    private TrueTypeCoverage? coverage;

    private FontFace(string name, Func<byte[]?> read)
    {
        Name = name;
        this.read = read;
    }

    public string Name { get; }

    public byte[]? Data
    {
        get
        {
            if (!readOnce)
            {
                readOnce = true;
                data = read();
            }
            return data;
        }
    }

    /// <summary>A font carried in the program itself, under assets/fonts.</summary>
    public static FontFace Shipped(string fileName) => new(fileName, () =>
    {
        using var stream = typeof(FontFace).Assembly.GetManifestResourceStream("fonts/" + fileName);
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    });

    public static FontFace OnDisk(string path) => new(path, () =>
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    });

    public bool Has(int codepoint) => Data is { } bytes && (coverage ??= TrueTypeCoverage.Read(bytes)).Has(codepoint);
}
