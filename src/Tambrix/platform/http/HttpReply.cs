namespace Tambrix.Platform.Http;

/// <summary>How an HTTP exchange ended: the status (0 when no reply came), the reply text, and why it failed.</summary>
public sealed record HttpReply(bool Succeeded, int Status, string? Text, string? Error)
{
    public static HttpReply Ok(int status, string text) => new(true, status, text, null);

    public static HttpReply Failed(int status, string error, string? text = null) => new(false, status, text, error);
}
