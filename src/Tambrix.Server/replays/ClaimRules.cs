using System.Text;
using Tambrix.Config;
using Tambrix.GameServer.Config;
using Tambrix.Replays;
using Tambrix.SceneData;

namespace Tambrix.GameServer.Replays;

/// <summary>
/// What a claimed life must have been played under before it is worth playing back: this game's
/// version (the file reader checks it), no more steps than the server plays, and the difficulty
/// the game's players get here — the designer's table, or the operators' tuned one that this
/// server hands out. A life played with obstacles held back by a hand-made table proves nothing.
/// </summary>
public sealed class ClaimRules(VerificationSettings settings, RemoteConfigDocument tuning)
{
    /// <summary>Why the life cannot count here, or null when it may be played back.</summary>
    public string? Problem(Replay claimed)
    {
        if (claimed.Frames > settings.MaxSteps) return $"{claimed.Frames} steps, over the {settings.MaxSteps} played back here";
        if (claimed.Score > Protocol.RequestLimits.MaxScore) return $"score {claimed.Score}, past any real game";
        if (claimed.Milestones.AsSpan().SequenceEqual(Milestones.Difficulty()) || claimed.Milestones.AsSpan().SequenceEqual(TunedMilestones())) return null;
        return $"difficulty milestones [{string.Join(',', claimed.Milestones)}] are neither the game's nor this server's tuned ones";
    }

    /// <summary>The tuned table this server serves, as the game reads it; empty when it serves none or the game would ignore it.</summary>
    private int[] TunedMilestones()
    {
        if (tuning.Read() is not { } text || !RemoteConfigParser.TryParse(Encoding.UTF8.GetBytes(text), out var values, out _)) return [];
        if (!values.GetBool("RemoteConfigActive", false)) return [];
        return RemoteConfigManager.JsonToIntArray(values.GetString("DifficultySteps", "")) is { Length: 7 } milestones ? milestones : [];
    }
}
