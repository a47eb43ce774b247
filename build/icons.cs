/*
 * Renders the icon once per size, encodes each rendering as a PNG in one dictionary keyed by pixel
 * size, then writes those same bytes three ways: as loose files, through Ico and through Icns.
 * Both containers look their images up in that dictionary, so a size they list must be in the
 * first loop or the lookup throws. Png assembles its file from Chunk, which seals each piece with
 * Crc32.
 */
#:project ../src/Tambrix.Desktop/Tambrix.Desktop.csproj
#:property TreatWarningsAsErrors=true

// Writes the game's icon, as the game draws it, in the forms the systems want: PNGs (Linux
// menus), an .ico (Windows) and an .icns (the macOS bundle). Run by release.sh:
//   dotnet run build/icons.cs -- OUTPUT_FOLDER
using System.Buffers.Binary;
using System.IO.Compression;
using Tambrix.Desktop.Window;

string output = args.Length == 1 ? args[0] : throw new ArgumentException("usage: icons.cs OUTPUT_FOLDER");
Directory.CreateDirectory(output);
var png = new Dictionary<int, byte[]>();
foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512, 1024 }) png[size] = Png(size, TambrixIcon.Render(size));
foreach (int size in new[] { 48, 128, 256, 512 }) File.WriteAllBytes(Path.Combine(output, $"tambrix-{size}.png"), png[size]);
File.WriteAllBytes(Path.Combine(output, "tambrix.ico"), Ico([16, 32, 48, 64, 128, 256], png));
File.WriteAllBytes(Path.Combine(output, "tambrix.icns"), Icns(png));
Console.WriteLine($"icons written to {output}");

static byte[] Png(int size, byte[] rgba)
{
    // Each row has one extra leading byte, PNG's filter type, left at zero for "no filter". At
    // size 16 that is 16 rows of 65 bytes, 1040 in all.
    var raw = new byte[size * (size * 4 + 1)];
    for (int y = 0; y < size; y++) Array.Copy(rgba, y * size * 4, raw, y * (size * 4 + 1) + 1, size * 4);
    using var deflated = new MemoryStream();
    // The stream must be disposed before the bytes are taken, since that writes the last
    // compressed block and the checksum; leaveOpen keeps the buffer usable afterwards.
    using (var z = new ZLibStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
    var header = new byte[13];
    BinaryPrimitives.WriteInt32BigEndian(header, size);
    BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
    header[8] = 8; // bits per channel
    header[9] = 6; // RGBA
    using var file = new MemoryStream();
    file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
    Chunk(file, "IHDR", header);
    Chunk(file, "IDAT", deflated.ToArray());
    Chunk(file, "IEND", []);
    return file.ToArray();
}

// The length counts the body alone, while the checksum covers type and body: IHDR states 13 but is
// summed over 17 bytes.
static void Chunk(Stream to, string kind, byte[] body)
{
    Span<byte> word = stackalloc byte[4];
    BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
    to.Write(word);
    var typed = new byte[4 + body.Length];
    System.Text.Encoding.ASCII.GetBytes(kind, typed);
    body.CopyTo(typed, 4);
    to.Write(typed);
    BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
    to.Write(word);
}

// An .ico of PNG images (Windows Vista and later read them at every size).
static byte[] Ico(int[] sizes, Dictionary<int, byte[]> png)
{
    using var file = new MemoryStream();
    using var w = new BinaryWriter(file);
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)sizes.Length);
    // Image data starts after the 6-byte header and one 16-byte entry per image, so at 102 for six
    // sizes.
    int offset = 6 + 16 * sizes.Length;
    foreach (int s in sizes)
    {
        // A byte cannot hold 256, so the format writes that size as 0.
        w.Write((byte)(s >= 256 ? 0 : s));
        w.Write((byte)(s >= 256 ? 0 : s));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(png[s].Length);
        w.Write(offset);
        offset += png[s].Length;
    }
    // Must keep the order of the entries above, whose offsets were summed in it.
    foreach (int s in sizes) w.Write(png[s]);
    return file.ToArray();
}

// An .icns of PNG images under the types macOS reads them as.
static byte[] Icns(Dictionary<int, byte[]> png)
{
    var types = new (string Type, int Size)[] { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512) };
    using var body = new MemoryStream();
    Span<byte> word = stackalloc byte[4];
    foreach (var (type, size) in types)
    {
        body.Write(System.Text.Encoding.ASCII.GetBytes(type));
        // Unlike a PNG chunk's, this length includes its own 8 bytes of type and length.
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + png[size].Length);
        body.Write(word);
        body.Write(png[size]);
    }
    using var file = new MemoryStream();
    file.Write("icns"u8);
    BinaryPrimitives.WriteInt32BigEndian(word, 8 + (int)body.Length);
    file.Write(word);
    body.WriteTo(file);
    return file.ToArray();
}

static uint Crc32(byte[] data)
{
    uint crc = 0xFFFFFFFF;
    foreach (byte b in data)
    {
        crc ^= b;
        // Bits are taken lowest first, which is why the polynomial is in its reversed form and the
        // shift goes right.
        for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
    }
    return ~crc;
}
