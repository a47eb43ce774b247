namespace Tambrix.Platform.Http;

/// <summary>
/// How an HTTP exchange ended: the status (0 when no reply came), the reply text, and why it
/// failed. <see cref="Body"/> holds a successful reply's bytes as they came, for a reader that
/// decodes them itself and must refuse what is not UTF-8 (the text has it replaced).
/// </summary>
public sealed record HttpReply(bool Succeeded, int Status, string? Text, string? Error, byte[]? Body = null)
{
    public static HttpReply Ok(int status, string text, byte[]? body = null) => new(true, status, text, null, body);

    public static HttpReply Failed(int status, string error, string? text = null) => new(false, status, text, error);
}
