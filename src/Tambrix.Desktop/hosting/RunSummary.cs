using System.Text;
using System.Text.Json;
using Tambrix.Desktop.Drawing;

namespace Tambrix.Desktop.Hosting;

/// <summary>The one-line JSON the program prints last when it was told how many frames to run.</summary>
public sealed class RunSummary
{
    public long Frames { get; init; }

    public int Runs { get; init; }

    public IReadOnlyDictionary<string, int> Deaths { get; init; } = new Dictionary<string, int>();

    public long BestScore { get; init; }

    public long Drops { get; init; }

    /// <summary>Game time: the frame times added up.</summary>
    public double Seconds { get; init; }

    public double WallSeconds { get; init; }

    public double AllocatedBytesPerFrame { get; init; }

    /// <summary>Exceptions that game callbacks threw and the loop logged.</summary>
    public int Errors { get; init; }

    /// <summary>The benchmark's frame rate over the frames it asked to count (<see cref="Bench.FrameRateWindow"/>); left out when not asked.</summary>
    public double? MeasuredFps { get; init; }

    /// <summary>The share of a core the whole process used over the benchmark's counted frames (<see cref="Bench.FrameRateWindow.CpuShare"/>); left out when not measured.</summary>
    public double? MeasuredCpu { get; init; }

    /// <summary>Milliseconds from the process's start to the end of the first frame (drawn, in a window).</summary>
    public double? FirstFrameMs { get; init; }

    /// <summary>Milliseconds from the process's start to the window's first picture, drawn before the scene exists; left out when there was none.</summary>
    public double? FirstPictureMs { get; init; }

    /// <summary>What the shape batch drew over the counted frames and how many frames those were; left out headless.</summary>
    public (DrawCounts Total, long Frames)? Drawn { get; init; }

    /// <summary>Simulation steps run in a window, where a displayed frame runs as many as real time asks; left out headless (one per frame).</summary>
    public long? Steps { get; init; }

    /// <summary>Frames drawn and shown in a window, of <see cref="Frames"/>: the others showed what was on the screen already; left out headless.</summary>
    public long? DrawnFrames { get; init; }

    /// <summary>What <c>--measure-flashes</c> found; left out otherwise.</summary>
    public Bench.FlashMeter? Flashes { get; init; }

    /// <summary>The last change could not be stored when the game quit; written only then.</summary>
    public bool Unsaved { get; init; }

    public static RunSummary From(GameStats stats, long frames, double seconds, double wallSeconds, double allocatedBytesPerFrame, int errors, double? measuredFps = null, double? firstFrameMs = null, long? steps = null, (DrawCounts Total, long Frames)? drawn = null, bool unsaved = false, Bench.FlashMeter? flashes = null, double? firstPictureMs = null, long? drawnFrames = null, double? measuredCpu = null) => new()
    {
        MeasuredCpu = measuredCpu,
        DrawnFrames = drawnFrames,
        FirstPictureMs = firstPictureMs,
        Flashes = flashes,
        Drawn = drawn,
        Steps = steps,
        Unsaved = unsaved,
        MeasuredFps = measuredFps,
        FirstFrameMs = firstFrameMs,
        Frames = frames,
        Runs = stats.Runs,
        Deaths = new Dictionary<string, int>(stats.Deaths),
        BestScore = stats.BestScore,
        Drops = stats.Drops,
        Seconds = seconds,
        WallSeconds = wallSeconds,
        AllocatedBytesPerFrame = allocatedBytesPerFrame,
        Errors = errors,
    };

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Frames);
            json.WriteNumber("runs", Runs);
            json.WriteStartObject("deaths");
            foreach (var (cause, count) in Deaths.OrderBy(d => d.Key, StringComparer.Ordinal)) json.WriteNumber(cause, count);
            json.WriteEndObject();
            json.WriteNumber("bestScore", BestScore);
            json.WriteNumber("drops", Drops);
            json.WriteNumber("seconds", Math.Round(Seconds, 3));
            json.WriteNumber("wallSeconds", Math.Round(WallSeconds, 3));
            json.WriteNumber("fps", WallSeconds > 0 ? Math.Round(Frames / WallSeconds, 1) : 0);
            if (MeasuredFps is { } measured) json.WriteNumber("measuredFps", Math.Round(measured, 1));
            if (MeasuredCpu is { } cpu) json.WriteNumber("measuredCpu", Math.Round(cpu, 3));
            if (Steps is { } steps) json.WriteNumber("steps", steps);
            if (DrawnFrames is { } drawnFrames) json.WriteNumber("drawnFrames", drawnFrames);
            if (FirstPictureMs is { } picture) json.WriteNumber("firstPictureMs", Math.Round(picture, 1));
            if (FirstFrameMs is { } first) json.WriteNumber("firstFrameMs", Math.Round(first, 1));
            if (Drawn is { Frames: > 0 } d) WriteDrawStats(json, d.Total, d.Frames);
            if (Flashes is { } f)
            {
                json.WriteStartObject("flashes");
                json.WriteNumber("largestShare", Math.Round(f.LargestShare, 4));
                json.WriteNumber("changes", f.Changes);
                json.WriteNumber("mostInASecond", f.MostFlashesInASecond);
                json.WriteEndObject();
            }
            json.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 1));
            json.WriteNumber("errors", Errors);
            if (Unsaved) json.WriteBoolean("unsaved", true);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Per counted frame, averaged.</summary>
    private static void WriteDrawStats(Utf8JsonWriter json, DrawCounts total, long frames)
    {
        json.WriteStartObject("drawStats");
        json.WriteNumber("vertices", Math.Round(total.Vertices / (double)frames, 1));
        json.WriteNumber("drawCalls", Math.Round(total.DrawCalls / (double)frames, 2));
        json.WriteNumber("programSwitches", Math.Round(total.ProgramSwitches / (double)frames, 2));
        json.WriteNumber("textureSwitches", Math.Round(total.TextureSwitches / (double)frames, 2));
        json.WriteNumber("uploadedBytes", Math.Round(total.UploadedBytes / (double)frames, 1));
        json.WriteNumber("blendSwitches", Math.Round(total.BlendSwitches / (double)frames, 2));
        json.WriteNumber("coveredPixels", Math.Round(total.CoveredPixels / (double)frames));
        json.WriteNumber("blendedPixels", Math.Round(total.BlendedPixels / (double)frames));
        json.WriteEndObject();
    }
}
