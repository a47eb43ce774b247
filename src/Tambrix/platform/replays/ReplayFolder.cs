using System.Globalization;
using Tambrix.Platform.Logging;
using Tambrix.Platform.Settings;

namespace Tambrix.Platform.Replays;

/// <summary>
/// The replays in the data folder's <c>replays/</c>: the last <see cref="LastKept"/> lives as
/// "life-N.tbxr" (N counting up; older ones are removed) and the best as "best.tbxr", each
/// whole or absent and private to the player (0600), each at most the replay file's cap — so
/// the folder never holds more than a dozen megabytes. Writing happens off the game's thread, one
/// file after another; a failure is logged and the game goes on. The best's score is told by the
/// caller, which reads files (the folder knows nothing of their format).
/// </summary>
public sealed class ReplayFolder : IReplayStore
{
    public const int LastKept = 10;

    private const string BestName = "best.tbxr";
    private const string Prefix = "life-";
    private const string Suffix = ".tbxr";

    private readonly string folder;
    private readonly int maxBytes;
    private readonly ILog log;
    private readonly Lock gate = new();
    private Task writing = Task.CompletedTask;
    private byte[]? last;
    private byte[]? best;
    private long bestScore;
    private long next;

    /// <param name="bestScore">The score of the best kept so far (the caller read it), or -1 when there is none it can play.</param>
    public ReplayFolder(string dataFolder, int maxBytes, ILog log, Func<byte[], long> scoreOf)
    {
        folder = Path.Combine(dataFolder, "replays");
        this.maxBytes = maxBytes;
        this.log = log;
        best = Read(Path.Combine(folder, BestName));
        bestScore = best is null ? -1 : scoreOf(best);
        var lives = Lives();
        next = lives.Count == 0 ? 1 : lives[^1].Number + 1;
        if (lives.Count > 0) last = Read(lives[^1].Path);
    }

    public void Keep(byte[] file, uint score)
    {
        bool isBest;
        lock (gate)
        {
            last = file;
            isBest = score > bestScore;
            if (isBest)
            {
                best = file;
                bestScore = score;
            }
            long number = next++;
            writing = writing.ContinueWith(_ => Write(file, number, isBest), TaskScheduler.Default);
        }
    }

    public byte[]? Last()
    {
        lock (gate) return last;
    }

    public byte[]? Best()
    {
        lock (gate) return best;
    }

    /// <summary>Waits for the files asked for so far to be written (tests, and the program's end).</summary>
    public void Flush() => writing.Wait();

    private void Write(byte[] file, long number, bool isBest)
    {
        try
        {
            DataFolder.Create(folder);
            Replace(Path.Combine(folder, Prefix + number.ToString(CultureInfo.InvariantCulture) + Suffix), file);
            if (isBest) Replace(Path.Combine(folder, BestName), file);
            var lives = Lives();
            for (int i = 0; i < lives.Count - LastKept; i++) File.Delete(lives[i].Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not keep a replay in {folder}: {e.Message}");
        }
    }

    /// <summary>
    /// Writes beside the name and renames over it, so a file is whole or absent, but without
    /// flushing to the disk: a replay lost to a power cut is no loss worth a sync at every death
    /// (a bot run dies every few seconds, and the disk is the settings' and the server's too).
    /// </summary>
    private static void Replace(string path, byte[] contents)
    {
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.PrivateFileMode;
        using (var stream = new FileStream(temp, options)) stream.Write(contents);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The lives in the folder, oldest first; names that are not ours are let be.</summary>
    private List<(long Number, string Path)> Lives()
    {
        var lives = new List<(long, string)>();
        if (!Directory.Exists(folder)) return lives;
        foreach (string path in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
        {
            string name = Path.GetFileName(path);
            if (long.TryParse(name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Suffix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n)) lives.Add((n, path));
        }
        lives.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return lives;
    }

    private byte[]? Read(string path)
    {
        try
        {
            return File.Exists(path) ? RegularFile.Read(path, maxBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not read the replay {path}: {e.Message}");
            return null;
        }
    }
}
