/*
 * Pins down the text form of integer lists in the remote configuration: what the writer produces,
 * which variants the reader accepts, and which it answers with null. Fixed examples cover the
 * known edges, and two seeded random tests check that writing and reading agree and that stray
 * text never throws.
 */
using Tambrix.Config;

namespace Tambrix.Tests.Config;

public sealed class IntegerListTextTests
{
    [Theory]
    [InlineData(new int[] { 0, 1, 2, 3, 4, 5, 6 }, "[[0,1,2,3,4,5,6]]")]
    [InlineData(new int[] { -3 }, "[[-3]]")]
    [InlineData(new int[] { int.MinValue, int.MaxValue }, "[[-2147483648,2147483647]]")]
    [InlineData(new int[0], "[[]]")]
    public void Writes_the_bracketed_list(int[] list, string text) => Assert.Equal(text, RemoteConfigManager.IntArrayToJson(list));

    /// <summary>
    /// Any number of brackets is stripped from either end, and the two ends need not match: three
    /// opening and two closing still read. Spaces around a number and a plus sign are allowed.
    /// </summary>
    [Theory]
    [InlineData("[[5,10,20]]", new[] { 5, 10, 20 })]
    [InlineData("[5, 10 ,20]", new[] { 5, 10, 20 })]
    [InlineData("5,10,20", new[] { 5, 10, 20 })]
    [InlineData("[[+7]]", new[] { 7 })]
    [InlineData("[[[-2147483648]]", new[] { int.MinValue })]
    [InlineData("[[3,8,15,25,40,55,70]]]", new[] { 3, 8, 15, 25, 40, 55, 70 })]
    public void Reads_only_the_outer_brackets_away(string text, int[] list) => Assert.Equal(list, RemoteConfigManager.JsonToIntArray(text));

    /// <summary>
    /// One bad piece rejects the whole list. "[[1],[2]]" fails because brackets remain inside once
    /// the outer ones are gone, and 2147483648 is one more than an int holds. The NUL cases matter
    /// because .NET's integer parsing by itself tolerates trailing NULs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[[]]")]
    [InlineData("[[5,,20]]")]
    [InlineData("[[5,20,]]")]
    [InlineData("[[5,x]]")]
    [InlineData("[[1],[2]]")]
    [InlineData("[[1.5]]")]
    [InlineData("[[1 000]]")]
    [InlineData("[[2147483648]]")]
    [InlineData("[[-2147483649]]")]
    [InlineData(" [[5]]")]
    [InlineData("[[+-5]]")]
    [InlineData("[[0x10]]")]
    [InlineData("[[5\0]]")]
    [InlineData("[[5 \0,6]]")]
    [InlineData("[[\t5\n,6\0\0]]")]
    public void Any_bad_piece_gives_no_list(string text) => Assert.Null(RemoteConfigManager.JsonToIntArray(text));

    [Fact]
    public void Every_non_empty_list_round_trips()
    {
        var random = new Random(7);
        for (int n = 1; n <= 40; n++)
        {
            // Lengths run from 1 to 9: n = 8 gives 9, n = 9 gives 1.
            var list = new int[1 + n % 9];
            for (int i = 0; i < list.Length; i++) list[i] = random.Next(int.MinValue, int.MaxValue);
            Assert.Equal(list, RemoteConfigManager.JsonToIntArray(RemoteConfigManager.IntArrayToJson(list)));
        }
        // The empty list is the exception: it is written as "[[]]", which reads back as null.
        Assert.Null(RemoteConfigManager.JsonToIntArray(RemoteConfigManager.IntArrayToJson([])));
    }

    [Fact]
    public void Arbitrary_text_never_throws()
    {
        // The fixed seed repeats the same 2000 texts, each 0 to 15 characters long, on every run.
        var random = new Random(11);
        const string alphabet = "[]0123456789,+- .x\t";
        for (int n = 0; n < 2000; n++)
        {
            var chars = new char[random.Next(0, 16)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
            var list = RemoteConfigManager.JsonToIntArray(new string(chars));
            // Null is a fine answer. A list must survive another round trip, which an empty one
            // would not, so this also catches a reader that returns an empty list.
            if (list is not null) Assert.Equal(list, RemoteConfigManager.JsonToIntArray(RemoteConfigManager.IntArrayToJson(list)));
        }
    }
}
