using System.Text;
using System.Text.Json;
using Tambrix.Replays;

namespace Tambrix.Desktop.Hosting;

/// <summary>The one line <c>--replay FILE --headless</c> prints: how the life ended when played, and whether that is how its file says it ended.</summary>
public static class ReplayOutcome
{
    public static string ToJson(Replay? played, string? mismatch)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteBoolean("died", played is not null);
            if (played is not null)
            {
                json.WriteNumber("score", played.Score);
                json.WriteString("cause", played.Cause);
                json.WriteNumber("frames", played.Frames);
                json.WriteNumber("dropsGained", played.DropsGained);
            }
            json.WriteBoolean("asRecorded", mismatch is null);
            if (mismatch is not null) json.WriteString("difference", mismatch);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
