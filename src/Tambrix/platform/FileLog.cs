using System.Globalization;
using System.Text;

namespace Tambrix.Platform;

/// <summary>
/// The real log: every entry is one line "UTC-time LEVEL text", written to stderr and appended to
/// <see cref="FileName"/> in the data folder. When the file would pass <see cref="MaxBytes"/> it
/// becomes <c>tambrix.log.1</c> (replacing the older one) and a fresh file starts, so the log
/// never takes more than about twice the cap. Safe to call from any thread: raylib reports from
/// its audio thread too. If the file cannot be written the log goes on to stderr alone.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "tambrix.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TextWriter console;
    private readonly Func<DateTime> utcNow;
    private readonly long maxBytes;
    private FileStream? file;
    private long fileBytes;

    public FileLog(string folder, TextWriter? console = null, Func<DateTime>? utcNow = null, long maxBytes = DefaultMaxBytes)
    {
        this.console = console ?? Console.Error;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.maxBytes = maxBytes;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.console.WriteLine(Format("WARN", $"cannot write the log file {FilePath} ({e.Message}); logging to stderr only"));
        }
    }

    public string FilePath { get; }

    public string RotatedPath => FilePath + ".1";

    public void Info(string text) => Write("INFO", text);

    public void Warn(string text) => Write("WARN", text);

    public void Error(string text) => Write("ERROR", text);

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private void Write(string level, string text)
    {
        string line = Format(level, text);
        lock (gate)
        {
            console.WriteLine(line);
            if (file is null) return;
            byte[] bytes = Utf8.GetBytes(line + "\n");
            try
            {
                if (fileBytes > 0 && fileBytes + bytes.Length > maxBytes) Rotate();
                file.Write(bytes);
                file.Flush();
                fileBytes += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file?.Dispose();
                file = null;
                console.WriteLine(Format("WARN", $"the log file {FilePath} failed ({e.Message}); logging to stderr only"));
            }
        }
    }

    /// <summary>One line whatever the text holds: line breaks become a visible "\n".</summary>
    private string Format(string level, string text)
    {
        string time = utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string oneLine = text.Replace("\r\n", "\\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", "\\n", StringComparison.Ordinal);
        return $"{time} {level} {oneLine}";
    }

    private void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Move(FilePath, RotatedPath, overwrite: true);
        OpenFile();
    }

    private void OpenFile()
    {
        file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileBytes = file.Length;
    }
}
