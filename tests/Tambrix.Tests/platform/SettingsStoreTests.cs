/*
 * Checks what both settings stores promise their callers: values return exactly, types are not
 * converted, deletes persist, unchanged values cost no write, and the file's text ignores the
 * current culture. File tests write through one JsonFileSettingsStore, flush it, and read through
 * a second one, so the answers come from the disk rather than from memory. Where
 * MemorySettingsStore takes part, it must give the same answers. Set and AssertHolds pick the
 * typed call from the boxed value, which lets one theory cover ints, floats and strings.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reads say "hi" \ C:\dir\ \" }"{ once unescaped. It serves as both key and value, since
    /// either could break the JSON if written unescaped.
    /// </summary>
    private const string QuotesAndBackslashes = "say \"hi\" \\ C:\\dir\\ \\\" }\"{";

    /// <summary>
    /// Builds a float from its exact bit pattern. Patterns with the top bit set, such as
    /// 0xFFC0BEEF, do not fit in an int, so the cast must be unchecked.
    /// </summary>
    private static float Bits(uint bits) => BitConverter.Int32BitsToSingle(unchecked((int)bits));

    // Key, value written, value expected back (the same, except where noted).
    public static IEnumerable<object[]> RoundTrips()
    {
        // Boxing keeps the type, so 0 and 0f remain different cases for the switches in Set and
        // AssertHolds.
        object[] Same(string key, object value) => [key, value, value];

        yield return Same("int min", int.MinValue);
        yield return Same("int max", int.MaxValue);
        yield return Same("int zero", 0);
        yield return Same("int minus one", -1);
        yield return Same("zero", 0f);
        yield return Same("negative zero", -0f);
        yield return Same("NaN", float.NaN);
        // All exponent bits are set and the top mantissa bit is clear, which makes it signalling;
        // the low 1 is the payload. Decimal text would give just NaN and lose both.
        yield return Same("signalling NaN with payload", Bits(0x7F800001));
        yield return Same("negative quiet NaN with payload", Bits(0xFFC0BEEF));
        yield return Same("infinity", float.PositiveInfinity);
        yield return Same("negative infinity", float.NegativeInfinity);
        yield return Same("smallest subnormal", float.Epsilon);
        // An exponent of zero with all 23 mantissa bits set, one step below the smallest normal
        // value 0x00800000.
        yield return Same("largest subnormal", Bits(0x007FFFFF));
        yield return Same("negative subnormal", Bits(0x80000001));
        yield return Same("smallest normal", Bits(0x00800000));
        yield return Same("float max", float.MaxValue);
        yield return Same("float min", float.MinValue);
        yield return Same("a tenth", 0.1f);
        yield return Same("a third", 1f / 3f);
        // Above 2^24 floats are 2 apart, so text with too few digits would come back as a
        // neighbour.
        yield return Same("2^24 + 2", 16777218f);
        yield return Same("empty text", "");
        // Ends with an e followed by a combining accent, which must not be merged into a single
        // character.
        yield return Same("non-ASCII text", "Zoë 漢字 Ελληνικά 😀 e\u0301");
        yield return Same("control characters", "\0\t\r\n\u001f\u007f\u2028\u2029");
        yield return Same("JSON-looking text", "{\"type\":\"int\",\"value\":1}");
        yield return Same(QuotesAndBackslashes, QuotesAndBackslashes);
        yield return Same("clé 鍵 🔑", "non-ASCII key");
        yield return Same("", "empty key");
        // A lone surrogate cannot be written as UTF-8; both stores keep U+FFFD instead.
        yield return ["lone surrogate", "a\uD800b\uDC00", "a\uFFFDb\uFFFD"];
    }

    /// <summary>
    /// The rows are produced when the test runs, not at discovery, so values such as lone
    /// surrogates need not survive the runner's serialization.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips), DisableDiscoveryEnumeration = true)]
    public void Values_come_back_bit_for_bit(string key, object value, object expected)
    {
        var writer = new JsonFileSettingsStore(_folder.Path, _log);
        // A second entry in the same file shows that an odd key or value does not damage what
        // stands beside it.
        writer.SetString("neighbour", "unchanged");
        Set(writer, key, value);
        writer.Flush();

        // Read by a fresh store.
        var reader = new JsonFileSettingsStore(_folder.Path, _log);
        AssertHolds(reader, key, expected);
        Assert.Equal("unchanged", reader.GetString("neighbour"));
        Assert.Empty(_log.Lines);

        // The memory store gets the same input and must match, even in replacing lone surrogates.
        var memory = new MemorySettingsStore();
        Set(memory, key, value);
        AssertHolds(memory, key, expected);
    }

    /// <summary>
    /// A stored value answers only to its own type, with no conversion. Both stores go through the
    /// same checks.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_of_another_type_answers_the_default(bool throughTheFile)
    {
        ISettingsStore store = throughTheFile ? new JsonFileSettingsStore(_folder.Path, _log) : new MemorySettingsStore();
        store.SetInt("count", 7);
        store.SetFloat("volume", 1f);
        store.SetString("name", "7");
        store.Flush();
        // A fresh store has to learn the types from the file, where 7, 1 and "7" could easily be
        // confused.
        if (throughTheFile)
            store = new JsonFileSettingsStore(_folder.Path, _log);

        Assert.Equal(7, store.GetInt("count", -1));
        Assert.Equal(-1f, store.GetFloat("count", -1f));
        Assert.Equal("default", store.GetString("count", "default"));
        Assert.Equal(-1, store.GetInt("volume", -1));        // a float 1 is not the int 1
        Assert.Equal(1f, store.GetFloat("volume", -1f));
        Assert.Equal(-1, store.GetInt("name", -1));          // nor is the text "7"
        Assert.True(store.HasKey("count") && store.HasKey("volume") && store.HasKey("name"));
        Assert.Equal(5, store.GetInt("missing", 5));
        Assert.Equal(0, store.GetInt("Count"));              // keys are case-sensitive
        Assert.False(store.HasKey("missing"));

        store.SetString("count", "seven");                   // writing another type replaces the value
        Assert.Equal(-1, store.GetInt("count", -1));
        Assert.Equal("seven", store.GetString("count"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Deletes_reach_the_disk_and_unchanged_values_are_not_rewritten()
    {
        var store = new JsonFileSettingsStore(_folder.Path, _log);
        store.SetInt("Drops", 3);
        store.SetInt("Record", 10);
        // Set and deleted before the Flush, so the key must not turn up in the file at all.
        store.DeleteKey("Drops");
        store.Flush();
        var reloaded = new JsonFileSettingsStore(_folder.Path, _log);
        Assert.False(reloaded.HasKey("Drops"));
        Assert.Equal(10, reloaded.GetInt("Record"));

        // Setting what is already there (say, every frame) must not cost a write.
        File.Delete(store.FilePath);
        // With the file deleted, any write would create it again, so its absence below proves that
        // neither call nor the Flush wrote anything. Both calls leave the state as it was: Record
        // is already 10 and Drops is already gone.
        store.SetInt("Record", 10);
        store.DeleteKey("Drops");
        store.Flush();
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void The_file_does_not_depend_on_the_current_culture()
    {
        // The projects run with InvariantGlobalization, so named cultures ("de-DE") cannot be
        // created and the game's culture is normally invariant. The store must still not lean on
        // that: a culture with a decimal comma and another minus sign is built by hand here, as
        // code anywhere in the process could install.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.NegativeSign = "\u2212";
        comma.NumberFormat.NaNSymbol = "nicht";
        // Between them these values need a decimal separator, a minus sign, the NaN symbol and,
        // for 1e-40, a negative exponent, so each altered culture setting except the group
        // separator has something to spoil.
        float[] values = [1.5f, -0.25f, -0f, float.NaN, float.NegativeInfinity, 1e-40f, 123456.79f];

        // Written before the culture changes, as the reference for the comparison below.
        byte[] invariantFile = WriteFloats(Path.Combine(_folder.Path, "invariant"), values);
        byte[] commaFile;
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("1,5", 1.5f.ToString()); // the culture is really in effect
            string commaFolder = Path.Combine(_folder.Path, "comma");
            commaFile = WriteFloats(commaFolder, values);
            var reader = new JsonFileSettingsStore(commaFolder, _log);
            // The default 7 is not among the values, so a missing key fails. Comparing bits tells
            // -0 from 0.
            for (int i = 0; i < values.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(reader.GetFloat($"f{i}", 7f)));
        }
        finally
        {
            // Restored even when an assertion fails, so that the comma culture does not leak into
            // code that runs later on this thread.
            CultureInfo.CurrentCulture = previous;
        }

        // Compared as text rather than bytes, so a failure shows the differing characters.
        Assert.Equal(Encoding.UTF8.GetString(invariantFile), Encoding.UTF8.GetString(commaFile));
        using var document = JsonDocument.Parse(commaFile);
        // Equal files could still both be wrong, so the form itself is checked: a point as
        // separator and an ASCII minus, as in -0.25 or 1E-40.
        foreach (var entry in document.RootElement.GetProperty("settings").EnumerateObject())
            Assert.Matches(@"^(-?\d+(\.\d+)?(E[-+]\d+)?|NaN|-?Infinity)$", entry.Value.GetProperty("value").GetString());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Stores the values under f0, f1 and so on, and returns the raw file. The caller passes a
    /// folder that does not exist yet, so the store has to create it.
    /// </summary>
    private byte[] WriteFloats(string folder, float[] values)
    {
        var store = new JsonFileSettingsStore(folder, _log);
        for (int i = 0; i < values.Length; i++)
            store.SetFloat($"f{i}", values[i]);
        store.Flush();
        return File.ReadAllBytes(store.FilePath);
    }

    /// <summary>
    /// Anything that is neither int nor float is taken for a string; another type would fail at the
    /// cast.
    /// </summary>
    private static void Set(ISettingsStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Each read passes a default that differs from the expected value, so a store that merely
    /// answered its default would fail.
    /// </summary>
    private static void AssertHolds(ISettingsStore store, string key, object expected)
    {
        Assert.True(store.HasKey(key));
        switch (expected)
        {
            case int i:
                // ~i flips every bit and so never equals i: 0 gives -1, and int.MinValue gives
                // int.MaxValue.
                Assert.Equal(i, store.GetInt(key, ~i));
                break;
            case float f:
                // float.Equals takes all NaNs as equal, and 0 as equal to -0, so the bits are
                // compared; as hex text they are readable in a failure message.
                int expectedBits = BitConverter.SingleToInt32Bits(f);
                Assert.Equal($"0x{expectedBits:X8}", $"0x{BitConverter.SingleToInt32Bits(store.GetFloat(key, 12345f)):X8}");
                break;
            default:
                Assert.Equal((string)expected, store.GetString(key, "<missing>"));
                break;
        }
    }
}
