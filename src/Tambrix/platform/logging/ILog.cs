namespace Tambrix.Platform.Logging;

/// <summary>
/// The diagnostic log. One call is one line. Never hand it a password, a form body or any other
/// secret: everything written here may end up on screen, in a bug report or in a file.
/// </summary>
public interface ILog
{
    void Info(string text);
    void Warn(string text);
    void Error(string text);
}
