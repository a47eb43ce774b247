using System.Text;
using Tambrix.Config;

namespace Tambrix.Tests.Platform;

public sealed class RemoteConfigParserTests
{
    private static RemoteConfigValues Parsed(string json)
    {
        Assert.True(RemoteConfigParser.TryParse(Encoding.UTF8.GetBytes(json), out var values, out string problem), problem);
        return values;
    }

    private static string Rejected(byte[] document)
    {
        Assert.False(RemoteConfigParser.TryParse(document, out var values, out string problem));
        Assert.Equal(0, values.Count);
        return problem;
    }

    [Fact]
    public void Reads_booleans_whole_numbers_and_texts_and_answers_the_fallback_for_anything_else()
    {
        var values = Parsed("""
            { "RemoteConfigActive": true, "AdsActive": false, "MinSaveCost": 45, "Low": -2147483648, "High": 2147483647,
              "DifficultySteps": "[[3,8,15,25,40,55,70]]", "Escaped": "a\"b\\c\u00e9\n", "": "empty key" }
            """);
        Assert.Equal(8, values.Count);
        Assert.True(values.GetBool("RemoteConfigActive", false));
        Assert.False(values.GetBool("AdsActive", true));
        Assert.Equal(45, values.GetInt("MinSaveCost", 30));
        Assert.Equal(int.MinValue, values.GetInt("Low", 0));
        Assert.Equal(int.MaxValue, values.GetInt("High", 0));
        Assert.Equal("[[3,8,15,25,40,55,70]]", values.GetString("DifficultySteps", ""));
        Assert.Equal("a\"b\\c\u00e9\n", values.GetString("Escaped", ""));
        Assert.Equal("empty key", values.GetString("", "x"));

        // A value of another type, or a key that differs only in case, is not the value asked for.
        Assert.Equal(30, values.GetInt("RemoteConfigActive", 30));
        Assert.True(values.GetBool("MinSaveCost", true));
        Assert.Equal("fallback", values.GetString("MinSaveCost", "fallback"));
        Assert.Equal(7, values.GetInt("DifficultySteps", 7));
        Assert.Equal(30, values.GetInt("minsavecost", 30));
    }

    [Theory]
    [InlineData("{}", 0)]
    [InlineData(" \r\n\t{ \"a\" : 1 } \n", 1)]
    [InlineData("\uFEFF{\"a\":true}", 1)]
    [InlineData("{\"a\":-0}", 1)]
    public void Takes_white_space_a_byte_order_mark_and_an_empty_set(string json, int count) => Assert.Equal(count, Parsed(json).Count);

    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("<html><body>502 Bad Gateway</body></html>", "not valid JSON")]
    [InlineData("[1, 2]", "an array, not an object")]
    [InlineData("\"MinSaveCost\"", "a text, not an object")]
    [InlineData("45", "a number, not an object")]
    [InlineData("null", "null, not an object")]
    [InlineData("{\"Ads\": {\"Reward\": 130}}", "\"Ads\" is an object")]
    [InlineData("{\"Steps\": [3, 8, 15]}", "\"Steps\" is an array")]
    [InlineData("{\"Domain\": null}", "\"Domain\" is null")]
    [InlineData("{\"MinSaveCost\": 45, \"MinSaveCost\": -1}", "\"MinSaveCost\" is given twice")]
    [InlineData("{\"MinSaveCost\": 2147483648}", "not a whole number within the 32-bit range")]
    [InlineData("{\"MinSaveCost\": -2147483649}", "not a whole number within the 32-bit range")]
    [InlineData("{\"MinSaveCost\": 99999999999999999999999}", "not a whole number within the 32-bit range")]
    [InlineData("{\"MinSaveCost\": 45.5}", "not a whole number")]
    [InlineData("{\"MinSaveCost\": 45.0}", "not a whole number")]
    [InlineData("{\"MinSaveCost\": 4.5e1}", "not a whole number")]
    [InlineData("{\"RemoteConfigActive\": true, \"MinSaveCost\": 4", "not valid JSON")]
    [InlineData("{\"RemoteConfigActive\": true, \"MinSa", "not valid JSON")]
    [InlineData("{\"RemoteConfigActive\": tr", "not valid JSON")]
    [InlineData("{\"a\": 1}}", "not valid JSON")]
    [InlineData("{\"a\": 1} {\"b\": 2}", "not valid JSON")]
    [InlineData("{\"a\": 1,}", "not valid JSON")]
    [InlineData("{\"a\": 1 /* note */}", "not valid JSON")]
    [InlineData("{'a': 1}", "not valid JSON")]
    [InlineData("{\"a\": 0x10}", "not valid JSON")]
    [InlineData("{\"a\": 010}", "not valid JSON")]
    [InlineData("{\"a\": \"\\ud800\"}", "not valid Unicode")]
    public void Rejects_the_whole_document_and_names_the_problem(string json, string problem) =>
        Assert.Contains(problem, Rejected(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void Rejects_bytes_that_are_not_utf8() => Assert.Contains("not valid", Rejected([.. "{\"a\": \""u8, 0xC3, 0x28, .. "\"}"u8]));

    [Fact]
    public void Rejects_a_ten_megabyte_document_without_reading_it()
    {
        var huge = new byte[10 * 1024 * 1024];
        Array.Fill(huge, (byte)' ');
        huge[0] = (byte)'{';
        huge[^1] = (byte)'}';
        Assert.Equal($"the document is {huge.Length} bytes, over the {RemoteConfigParser.MaxBytes}-byte limit", Rejected(huge));
    }

    [Fact]
    public void A_problem_shows_a_long_or_unprintable_key_cut_short_and_never_the_document()
    {
        string key = "Key\u001b[31m" + new string('k', 500);
        string problem = Rejected(Encoding.UTF8.GetBytes($"{{\"{key.Replace("\u001b", "\\u001b")}\": {{\"secret\": \"hunter2\"}}}}"));
        Assert.DoesNotContain("\u001b", problem);
        Assert.Contains("\"Key\\u001b[31m", problem);
        Assert.DoesNotContain("hunter2", problem);
        Assert.True(problem.Length < 200, problem);
    }

    /// <summary>
    /// Documents generated from a seed: most are good sets (each checked against what went in), the
    /// rest the same sets cut, spliced with stray bytes or tokens, or with one value nested; none
    /// may throw, and a rejected one never hands back values.
    /// </summary>
    [Fact]
    public void Survives_a_hundred_thousand_generated_documents()
    {
        var random = new Random(20261224);
        string[] strays = ["{", "}", "[", "]", ",", ":", "\"", "\\", "null", "1e400", "-", "\\u", "\\ud800", "\u00e9", "\0", "tru", "  "];
        int accepted = 0;
        for (int n = 0; n < 100_000; n++)
        {
            var expected = new Dictionary<string, object>(StringComparer.Ordinal);
            string json = GoodDocument(random, expected);
            byte[] bytes = Encoding.UTF8.GetBytes(json);
            int mutation = random.Next(4);
            if (mutation == 1) bytes = bytes[..random.Next(bytes.Length)];
            else if (mutation == 2)
            {
                int at = random.Next(bytes.Length + 1);
                byte[] stray = random.Next(3) == 0 ? [(byte)random.Next(256)] : Encoding.UTF8.GetBytes(strays[random.Next(strays.Length)]);
                bytes = [.. bytes[..at], .. stray, .. bytes[at..]];
            }
            else if (mutation == 3 && expected.Count > 0) bytes = Encoding.UTF8.GetBytes(json.Replace(": ", ": [", StringComparison.Ordinal));

            bool ok = RemoteConfigParser.TryParse(bytes, out var values, out string problem);
            if (mutation == 0 || mutation == 3 && expected.Count == 0)
            {
                Assert.True(ok, $"{problem} in {json}");
                Assert.Equal(expected.Count, values.Count);
                foreach (var (key, value) in expected)
                {
                    object read = value switch
                    {
                        bool => values.GetBool(key, !(bool)value),
                        int i => values.GetInt(key, ~i),
                        _ => values.GetString(key, "\uFFFF"),
                    };
                    Assert.Equal(value, read);
                }
            }
            if (ok) accepted++;
            else
            {
                Assert.Equal(0, values.Count);
                Assert.NotEmpty(problem);
            }
        }
        Assert.InRange(accepted, 25_000, 75_000);
    }

    private static string GoodDocument(Random random, Dictionary<string, object> values)
    {
        var json = new StringBuilder("{");
        int count = random.Next(8);
        for (int i = 0; i < count; i++)
        {
            string key = RandomText(random);
            if (!values.TryAdd(key, 0)) continue;
            object value = random.Next(3) switch
            {
                0 => random.Next(2) == 0,
                1 => random.Next(4) == 0 ? (random.Next(2) == 0 ? int.MaxValue : int.MinValue) : random.Next(int.MinValue, int.MaxValue),
                _ => RandomText(random),
            };
            values[key] = value;
            if (json.Length > 1) json.Append(',');
            json.Append(Quoted(key)).Append(": ").Append(value switch
            {
                bool b => b ? "true" : "false",
                int v => v.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => Quoted((string)value),
            });
        }
        return json.Append('}').ToString();
    }

    private static string RandomText(Random random)
    {
        const string alphabet = "abcXYZ019 _-[],:\"\\/\n\t\u00e9\u4e2d";
        var text = new char[random.Next(12)];
        for (int i = 0; i < text.Length; i++) text[i] = alphabet[random.Next(alphabet.Length)];
        return new string(text);
    }

    private static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
