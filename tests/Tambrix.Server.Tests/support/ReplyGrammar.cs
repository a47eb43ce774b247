using System.Text.RegularExpressions;

namespace Tambrix.GameServer.Tests.Support;

/// <summary>What the game can read: one of its result words, or "[" + records back to back + "]".</summary>
public static partial class ReplyGrammar
{
    public static readonly string[] Words = ["username_taken", "user_not_found", "wrong_pass", "empty_field", "parameter_length"];

    [GeneratedRegex(@"^\[(\[[^\[\],]*(,[^\[\],]*)*\])+\]$")]
    public static partial Regex RecordList();

    /// <summary>Records of at least three fields whose second and third are 32-bit integers.</summary>
    [GeneratedRegex(@"^\[(\[[^\[\],]+,-?\d+,-?\d+\])+\]$")]
    public static partial Regex UserRecords();
}
