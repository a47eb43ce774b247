using System.Globalization;
using System.Text;
using Tambrix.Platform.Settings;

namespace Tambrix.Platform.Logging;

/// <summary>
/// The real log: every entry is one line "UTC-time LEVEL text", written to stderr and appended to
/// <see cref="FileName"/> in the data folder. When the file would pass <see cref="MaxBytes"/> it
/// becomes <c>tambrix.log.1</c> (replacing the older one) and a fresh file starts, so the log
/// never takes more than about twice the cap. Safe to call from any thread: raylib reports from
/// its audio thread too. An entry is cut to <see cref="MaxEntryChars"/> and its control characters
/// are escaped, so outside text (a damaged settings file) can neither flood the file nor drive the
/// terminal. The log never throws: if the file cannot be written (a full disk) it says so once on
/// stderr, goes on there alone and tries the file again every <see cref="RetryInterval"/>.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "tambrix.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Characters of an entry's text kept on its line; the rest is counted, not written.</summary>
    public const int MaxEntryChars = 500;

    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(30);

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TextWriter console;
    private readonly Func<DateTime> utcNow;
    private readonly long maxBytes;
    private readonly Func<bool> folderHeld;
    private readonly string folder;
    private FileStream? file;
    private long fileBytes;
    private DateTime retryAt = DateTime.MinValue;
    private bool failing;

    /// <param name="folderHeld">Asked before the file is (re)opened: false while the data folder is not ours (see <see cref="DataFolderLock.EnsureHeld"/>).</param>
    public FileLog(string folder, TextWriter? console = null, Func<DateTime>? utcNow = null, long maxBytes = DefaultMaxBytes, Func<bool>? folderHeld = null)
    {
        this.console = console ?? Console.Error;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.maxBytes = maxBytes;
        this.folderHeld = folderHeld ?? (() => true);
        this.folder = folder;
        FilePath = Path.Combine(folder, FileName);
        lock (gate)
        {
            if (folderHeld is null) TryCreateFolder();
            TryOpen(this.utcNow());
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
            var closing = file;
            file = null;
            try
            {
                closing?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private void Write(string level, string text)
    {
        lock (gate)
        {
            DateTime now = utcNow();
            string line = Format(now, level, text);
            ToConsole(line);
            if (file is null && !TryOpen(now)) return;
            byte[] bytes = Utf8.GetBytes(line + "\n");
            try
            {
                if (fileBytes > 0 && fileBytes + bytes.Length > maxBytes) Rotate();
                file!.Write(bytes);
                file.Flush();
                fileBytes += bytes.Length;
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(now, $"the log file {FilePath} failed ({e.Message}); logging to stderr only");
            }
        }
    }

    /// <summary>One bounded line whatever the text holds: line breaks become a visible "\n", other control characters "\xNN".</summary>
    private static string Format(DateTime now, string level, string text)
    {
        string time = now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var line = new StringBuilder(time.Length + level.Length + 2 + Math.Min(text.Length, MaxEntryChars) + 32);
        line.Append(time).Append(' ').Append(level).Append(' ');
        int start = line.Length;
        int i = 0;
        for (; i < text.Length && line.Length - start < MaxEntryChars; i++)
        {
            char c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            if (c is '\r' or '\n') line.Append("\\n");
            else if (char.IsControl(c)) line.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else line.Append(c);
        }
        if (i < text.Length) line.Append("… (").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return line.ToString();
    }

    /// <summary>stderr may be closed or full too; the game goes on without it.</summary>
    private void ToConsole(string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Drops the file (a failing flush while closing included) and waits before trying it again.</summary>
    private void Fail(DateTime now, string why)
    {
        var broken = file;
        file = null;
        retryAt = now + RetryInterval;
        try
        {
            broken?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The unwritten buffer is lost with the file; the lines went to stderr.
        }
        if (failing) return;
        failing = true;
        ToConsole(Format(now, "WARN", why));
    }

    private void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Move(FilePath, RotatedPath, overwrite: true);
        OpenFile();
    }

    private bool TryOpen(DateTime now)
    {
        if (now < retryAt) return false;
        try
        {
            if (!folderHeld()) throw new IOException("the data folder is no longer this game's");
            OpenFile();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(now, $"cannot write the log file {FilePath} ({e.Message}); logging to stderr only");
            return false;
        }
    }

    private void TryCreateFolder()
    {
        try
        {
            DataFolder.Create(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opening the file reports it.
        }
    }

    private void OpenFile()
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.PrivateFileMode;
        file = new FileStream(FilePath, options);
        fileBytes = file.Length;
    }
}
