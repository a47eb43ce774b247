/*
 * Pins down how server replies are read, first with tables of single cases and then with seeded
 * random text. ResponseToStringArray splits a reply into records of fields, while FetchUserInfo
 * and FetchRanking turn a reply into users and must agree with each other. Null means that the
 * reply was refused, which the tests keep apart from an accepted reply with empty content.
 * WellFormed supplies valid lists, both as raw material for mutations and for the read-back check.
 */
using Tambrix.Online;
using static Tambrix.Online.GameServerComm;
using static Tambrix.Online.ServerProtocol;

namespace Tambrix.Tests.Online;

/// <summary>The reply grammar: record lists, user records and result words, and a fuzz of both parsers.</summary>
public sealed class ReplyParserTests
{
    /// <summary>
    /// Expected text joins fields with | and records with a spaced semicolon; null is a refused
    /// reply. A comma between records is refused, an empty field is kept, and a [ inside a record
    /// is plain text, so [[a,,b[c]] gives a, nothing and b[c.
    /// </summary>
    public static TheoryData<string, string?> RecordLists() => new()
    {
        { "[[ann,12,40]]", "ann|12|40" },
        { "[[ann,12,40][bob,9,3]]", "ann|12|40 ; bob|9|3" },
        { "[[ann,12,40],[bob,9,3]]", null },
        { "[[ann,12,40]", "ann|12|40" },
        { "[[ann,12,40]]\n", null },
        { "[]", null },
        { "[x]", null },
        { "[[]]", "" },
        { "[[a,,b[c]]", "a||b[c" },
        { "[[ann", null },
        { "", null },
        { "ann", null },
        { "[[a]x", "a" },
    };

    [Theory]
    [MemberData(nameof(RecordLists))]
    public void Record_lists_follow_the_grammar(string reply, string? expected)
    {
        var records = ResponseToStringArray(reply);
        Assert.Equal(expected, records is null ? null : string.Join(" ; ", records.Select(r => string.Join("|", r))));
    }

    /// <summary>
    /// Spaces around a number and a fourth field are tolerated, but one bad record refuses the
    /// whole list. 2147483648 is one more than an int can hold. The \0 row matters because .NET's
    /// own integer parsing accepts trailing null characters. Spaces in a name are kept, as the two
    /// after Zoë show.
    /// </summary>
    public static TheoryData<string, string?> UserRecords() => new()
    {
        { "[[ann,12,40]]", "ann 12 40" },
        { "[[ann,12,40][bob,9,3]]", "ann 12 40 ; bob 9 3" },
        { "[[ann, 12 ,40,7]]", "ann 12 40" },
        { "[[ann,-5,+7]]", "ann -5 7" },
        { "[[ann,12]]", null },
        { "[[ann,x,40]]", null },
        { "[[ann,12,40][bob,9]]", null },
        { "[[]]", null },
        { "[[ann,2147483648,0]]", null },
        { "[[ann,1 2,0]]", null },
        { "[[ann,12\0,40]]", null },
        { "[[ann,1.5,40]]", null },
        { "[[Zoë ,0,0]]", "Zoë  0 0" },
        { "wrong_pass", null },
    };

    [Theory]
    [MemberData(nameof(UserRecords))]
    public void User_records_need_two_numbers_and_all_or_nothing(string reply, string? expected)
    {
        var users = FetchUserInfo(reply);
        Assert.Equal(expected, users is null ? null : string.Join(" ; ", users.Select(u => $"{u.username} {u.bestScore} {u.drops}")));
        // With int.MaxValue as the second argument, the ranking must match the user list, refusals
        // included.
        var ranking = FetchRanking(reply, int.MaxValue);
        Assert.Equal(expected, ranking is null ? null : string.Join(" ; ", ranking.Select(u => $"{u.username} {u.bestScore} {u.drops}")));
        if (users is not null) Assert.All(users, u => Assert.Null(u.password));
    }

    /// <summary>
    /// Each word goes to both readers. One that belongs to the other flow gives FAILED, as
    /// user_not_found does for a sign-in, and so does a word with a trailing newline or other case.
    /// </summary>
    [Theory]
    [InlineData("username_taken", SigninEventResult.USERNAME_TAKEN, LoginEventResult.FAILED)]
    [InlineData("user_not_found", SigninEventResult.FAILED, LoginEventResult.USER_NOT_FOUND)]
    [InlineData("wrong_pass", SigninEventResult.FAILED, LoginEventResult.WRONG_PASS)]
    [InlineData("empty_field", SigninEventResult.EMPTY_FIELD, LoginEventResult.EMPTY_FIELD)]
    [InlineData("parameter_length", SigninEventResult.LENGTH_PARAMETERS, LoginEventResult.LENGTH_PARAMETERS)]
    [InlineData("wrong_pass\n", SigninEventResult.FAILED, LoginEventResult.FAILED)]
    [InlineData("WRONG_PASS", SigninEventResult.FAILED, LoginEventResult.FAILED)]
    [InlineData("ok", SigninEventResult.FAILED, LoginEventResult.FAILED)]
    [InlineData("", SigninEventResult.FAILED, LoginEventResult.FAILED)]
    public void Result_words_match_whole_and_with_case(string reply, SigninEventResult signin, LoginEventResult login)
    {
        Assert.Equal(signin, SigninResult(reply));
        Assert.Equal(login, LoginResult(reply));
    }

    /// <summary>
    /// Seeded random replies, half of them mutations of well-formed lists: neither parser throws,
    /// a present list is never empty, and a user list only holds names that could travel.
    /// Then well-formed lists built from random records read back exactly.
    /// </summary>
    [Fact]
    public void Parsers_never_throw_and_well_formed_lists_read_back()
    {
        // The fixed seed makes a failure repeatable. Both loops draw from this one generator, so
        // an added or removed draw changes the replies after it.
        var random = new Random(20261224);
        // Brackets are listed twice and so come up twice as often as the other characters, which
        // brings more replies close to the grammar.
        const string alphabet = "[],[]0123456789-+ ab\n\0é";
        var text = new System.Text.StringBuilder();
        for (int n = 0; n < 120_000; n++)
        {
            text.Clear();
            if (n % 2 == 0)
            {
                int length = random.Next(0, 40);
                for (int i = 0; i < length; i++) text.Append(alphabet[random.Next(alphabet.Length)]);
            }
            else
            {
                text.Append(WellFormed(random, out _));
                // One to three edits, each a removal, an insertion or a replacement, leave the
                // text near enough to a valid list to reach deeper into the parsers.
                for (int m = random.Next(1, 4); m > 0 && text.Length > 0; m--)
                {
                    int at = random.Next(text.Length);
                    switch (random.Next(3))
                    {
                        case 0: text.Remove(at, 1); break;
                        case 1: text.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                        default: text[at] = alphabet[random.Next(alphabet.Length)]; break;
                    }
                }
            }
            string reply = text.ToString();
            var records = ResponseToStringArray(reply);
            var users = FetchUserInfo(reply);
            // When both parsers refuse, both sides are null and compare equal, so this also
            // catches a reply that just one of them accepts.
            Assert.Equal(users?.Select(u => (u.username, u.bestScore, u.drops)), FetchRanking(reply, int.MaxValue)?.Select(u => (u.username, u.bestScore, u.drops)));
            if (records is not null) Assert.NotEmpty(records);
            if (users is not null)
            {
                Assert.NotNull(records);
                // Equal lengths show that no record was silently dropped on the way to users.
                Assert.Equal(records!.Length, users.Length);
                // A comma ends a field and ] ends a record, so neither can be part of a name; [
                // can, and is not checked.
                Assert.All(users, u => Assert.DoesNotContain(u.username, c => c is ',' or ']'));
            }
        }

        for (int n = 0; n < 2_000; n++)
        {
            string reply = WellFormed(random, out var expected);
            var users = FetchUserInfo(reply)!;
            Assert.Equal(expected, users.Select(u => (u.username, u.bestScore, u.drops)).ToArray());
        }
    }

    /// <summary>
    /// Builds a list of one to five users and hands back the values it wrote, as the expected
    /// result.
    /// </summary>
    private static string WellFormed(Random random, out (string, int, int)[] users)
    {
        users = new (string, int, int)[random.Next(1, 6)];
        var text = new System.Text.StringBuilder("[");
        for (int i = 0; i < users.Length; i++)
        {
            // Names have 0 to 7 characters, so empty ones and ones with outer spaces occur. The 11
            // in Next is the length of the literal and must change with it; a comma or ] there
            // would break the read-back.
            string name = new string(Enumerable.Range(0, random.Next(0, 8)).Select(_ => "abcXYZ é_-["[random.Next(11)]).ToArray());
            // Upper bounds are exclusive: drops run from -1000 to 99999, and scores cover the int
            // range except int.MaxValue.
            users[i] = (name, random.Next(int.MinValue, int.MaxValue), random.Next(-1000, 100000));
            text.Append('[').Append(name).Append(',').Append(users[i].Item2).Append(',').Append(users[i].Item3).Append(']');
        }
        return text.Append(']').ToString();
    }
}
