using System.Diagnostics.CodeAnalysis;
using Tambrix.Platform.Http;

namespace Tambrix.Config;

/// <summary>
/// Where the remote configuration comes from: an https address, an http address on this machine,
/// or a file (so an operator can try a set without a server). Plain http to another machine is
/// refused: the set names the game server that passwords are sent to, so whoever could rewrite it
/// in transit could collect them. An address with a user name or password in it is refused too:
/// it would end up in the log.
/// </summary>
public sealed class RemoteConfigSource
{
    public const string Expected = "an https address, an http address on this machine, or a file path";

    private RemoteConfigSource(Uri? url, string? filePath)
    {
        Url = url;
        FilePath = filePath;
    }

    /// <summary>The address to fetch, when it is one; else <see cref="FilePath"/> is set.</summary>
    public Uri? Url { get; }

    /// <summary>The file to read, made absolute, when the source is one.</summary>
    public string? FilePath { get; }

    public static bool TryParse(string text, [NotNullWhen(true)] out RemoteConfigSource? source, out string error)
    {
        source = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"expects {Expected}";
            return false;
        }
        if (text.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
                || !(uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)
                || uri.UserInfo.Length > 0)
            {
                error = $"expects {Expected}, got '{text}'";
                return false;
            }
            source = new RemoteConfigSource(uri, null);
            return true;
        }
        try
        {
            source = new RemoteConfigSource(null, Path.GetFullPath(text));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"expects {Expected}, got '{text}' ({e.Message})";
            return false;
        }
    }

    /// <summary>For the log: the address without its query, or the file's path.</summary>
    public override string ToString() => Url is null ? FilePath! : HttpTransport.Shown(Url);
}
