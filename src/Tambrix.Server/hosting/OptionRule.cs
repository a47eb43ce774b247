namespace Tambrix.GameServer.Hosting;

/// <summary>
/// One of the server's options: how it is written on the command line, its key in the
/// configuration (appsettings.json), the environment variable a shell can export for it, and the
/// check its value must pass wherever it comes from (null when it passes, else what was expected).
/// </summary>
public sealed record OptionRule(string Key, string Value, string Meaning, Func<string, string?> Check)
{
    public string Flag => "--" + Key;

    /// <summary><c>limits:sign-ins</c> becomes <c>TAMBRIX_LIMITS_SIGN_INS</c>.</summary>
    public string Variable => "TAMBRIX_" + Key.Replace(':', '_').Replace('-', '_').ToUpperInvariant();
}
