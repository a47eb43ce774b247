using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tambrix.GameServer.Hosting;

namespace Tambrix.GameServer.Config;

/// <summary>
/// The operators' tuning file, served as it is to the game's remote configuration fetch. It is
/// read again whenever it changes on disk and served only while it is a flat JSON object of
/// booleans, integers and texts, so a half-saved edit never reaches the players.
/// </summary>
public sealed class RemoteConfigDocument(string? path, ILogger<RemoteConfigDocument> log)
{
    public const int MaxBytes = 64 * 1024;

    private readonly object gate = new();
    private DateTime readAt;
    private long readLength = -1;
    private string? text;

    public bool IsConfigured => path is not null;

    /// <summary>The document's text, or null when there is none or it is not fit to serve.</summary>
    public string? Read()
    {
        if (path is null) return null;
        var file = new FileInfo(path);
        lock (gate)
        {
            if (!file.Exists)
            {
                if (readLength != -2) ServerLog.TuningMissing(log, path);
                readLength = -2;
                text = null;
                return null;
            }
            if (file.LastWriteTimeUtc == readAt && file.Length == readLength) return text;
            readAt = file.LastWriteTimeUtc;
            readLength = file.Length;
            text = Load(file);
            return text;
        }
    }

    private string? Load(FileInfo file)
    {
        if (file.Length > MaxBytes)
        {
            ServerLog.TuningTooLarge(log, file.FullName, file.Length, MaxBytes);
            return null;
        }
        try
        {
            string content = File.ReadAllText(file.FullName);
            using var document = JsonDocument.Parse(content);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                ServerLog.TuningNotAnObject(log, file.FullName);
                return null;
            }
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!keys.Add(property.Name))
                {
                    ServerLog.TuningKeyTwice(log, file.FullName, property.Name);
                    return null;
                }
                var value = property.Value;
                bool fits = value.ValueKind is JsonValueKind.True or JsonValueKind.False or JsonValueKind.String
                    || (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _));
                if (!fits)
                {
                    ServerLog.TuningValueUnfit(log, file.FullName, property.Name);
                    return null;
                }
            }
            return content;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            ServerLog.TuningUnreadable(log, file.FullName, e.GetType().Name);
            return null;
        }
    }
}
