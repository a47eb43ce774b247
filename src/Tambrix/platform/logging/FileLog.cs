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

    /// <summary>How often the log looks whether its file is still the one at its path.</summary>
    public static readonly TimeSpan FileCheckInterval = TimeSpan.FromSeconds(1);

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly TextWriter console;
    private readonly Func<DateTime> utcNow;
    private readonly long maxBytes;
    private readonly Func<bool> folderHeld;
    private readonly string folder;
    private FileStream? file;
    private EntryInfo held;
    private DateTime checkAt;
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
            LetGoIfGone(now);
            if (file is null && !TryOpen(now)) return;
            try
            {
                if (fileBytes > 0 && fileBytes + Utf8.GetByteCount(line) + 1 > maxBytes) Rotate();
                WriteToFile(line);
                file!.Flush();
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(now, $"the log file {FilePath} failed ({e.Message}); logging to stderr only");
            }
        }
    }

    /// <summary>
    /// One bounded line whatever the text holds: line breaks become a visible "\n", other control
    /// characters "\xNN", and invisible format characters (the bidi overrides that would turn
    /// the rest of a line around, zero-width marks) "\u202E" and the like. A long text keeps its
    /// start and its end — the end is often the outcome ("kept it as …") — and says how much of
    /// the middle was left out.
    /// </summary>
    private static string Format(DateTime now, string level, string text)
    {
        string time = now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var line = new StringBuilder(time.Length + level.Length + 2 + Math.Min(text.Length, MaxEntryChars) + 48);
        line.Append(time).Append(' ').Append(level).Append(' ');
        int start = line.Length;
        int tailBudget = MaxEntryChars / 4;
        int tailStart = text.Length, tailLength = 0;
        if (ShownLength(text, 0, text.Length, MaxEntryChars + 1) > MaxEntryChars)
        {
            while (tailStart > 0 && tailLength + ShownLength(text, tailStart - 1, tailStart, int.MaxValue) <= tailBudget)
                tailLength += ShownLength(text, --tailStart, tailStart + 1, int.MaxValue);
        }
        int headLimit = tailStart == text.Length ? MaxEntryChars : MaxEntryChars - tailLength;
        int i = 0;
        for (; i < tailStart && line.Length - start < headLimit; i++)
            i = AppendShown(line, text, i);
        if (i < tailStart)
        {
            line.Append(" … (").Append((tailStart - i).ToString(CultureInfo.InvariantCulture)).Append(" more characters) … ");
            for (i = tailStart; i < text.Length; i++)
                i = AppendShown(line, text, i);
        }
        return line.ToString();
    }

    /// <summary>Appends text[i] as it is shown; returns the index of the last character it used (a "\r\n" is one break).</summary>
    private static int AppendShown(StringBuilder line, string text, int i)
    {
        char c = text[i];
        if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
        if (c is '\r' or '\n') line.Append("\\n");
        else if (char.IsControl(c)) line.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
        else if (IsInvisible(c)) line.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        else line.Append(c);
        return i;
    }

    /// <summary>How many characters text[from..to] takes once shown, counting no further than <paramref name="limit"/>.</summary>
    private static int ShownLength(string text, int from, int to, int limit)
    {
        int length = 0;
        for (int i = from; i < to && length < limit; i++)
        {
            char c = text[i];
            length += c is '\r' or '\n' ? 2 : char.IsControl(c) ? 4 : IsInvisible(c) ? 6 : 1;
        }
        return length;
    }

    private static bool IsInvisible(char c) =>
        char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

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

    /// <summary>
    /// Opens the file for appending, never through a link nor by waiting on a pipe; anything but a
    /// regular file at the path (a pipe, a device, a folder, a link) is renamed aside first, and said.
    /// </summary>
    private void OpenFile()
    {
        if (OperatingSystem.IsWindows())
        {
            file = new FileStream(FilePath, new FileStreamOptions
            {
                Mode = FileMode.Append,
                Access = FileAccess.Write,
                Share = FileShare.ReadWrite | FileShare.Delete,
            });
            fileBytes = file.Length;
            return;
        }
        string? note = null;
        if (UnixEntry.Look(FilePath) is { IsRegularFile: false } odd)
        {
            string aside = UnreadableCopies.Rename(FilePath, out string? error)
                ?? throw new IOException($"it is {odd.Kind} and could not be renamed aside ({error})");
            note = $"The log file {FilePath} was {odd.Kind}; kept it as {aside} and started a new log.";
        }
        var handle = UnixEntry.Open(FilePath, UnixEntry.O_WRONLY | UnixEntry.O_APPEND | UnixEntry.O_CREAT);
        var opened = UnixEntry.Of(handle);
        if (!opened.IsRegularFile)
        {
            handle.Dispose();
            throw new IOException($"it is {opened.Kind}");
        }
        file = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        held = opened;
        fileBytes = opened.Size;
        checkAt = utcNow() + FileCheckInterval;
        if (note is not null) WriteToFile(Format(utcNow(), "WARN", note));
    }

    /// <summary>
    /// The folder or the file deleted (or replaced) while the game runs leaves the log writing to a
    /// file no one can see; at most once every <see cref="FileCheckInterval"/> the path is looked
    /// at, and a file that is no longer the one held is let go, so the next line opens it anew.
    /// </summary>
    private void LetGoIfGone(DateTime now)
    {
        if (file is null || OperatingSystem.IsWindows() || now < checkAt) return;
        checkAt = now + FileCheckInterval;
        EntryInfo? atPath;
        try
        {
            atPath = UnixEntry.Look(FilePath);
        }
        catch (IOException)
        {
            atPath = null;
        }
        if (atPath is { } entry && entry.SameFileAs(held)) return;
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        file = null;
    }

    private void WriteToFile(string line)
    {
        byte[] bytes = Utf8.GetBytes(line + "\n");
        file!.Write(bytes);
        fileBytes += bytes.Length;
    }
}
