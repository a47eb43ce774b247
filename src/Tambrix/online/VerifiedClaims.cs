namespace Tambrix.Online;

/// <summary>
/// What a program run knows of the server's replay verification: the verified best of the player
/// (0 until the server has said, so the first life that scores is sent and the answer tells it),
/// and whether the server offers verification at all — once it has failed or answered otherwise,
/// nothing more is sent until the program starts again.
/// </summary>
public sealed class VerifiedClaims
{
    private string? user;
    private int best;

    /// <summary>The server offers no verification, or stopped answering it.</summary>
    public bool Stopped { get; private set; }

    /// <summary>A life of <paramref name="score"/> could raise the player's verified best.</summary>
    public bool Worth(string player, uint score)
    {
        if (Stopped) return false;
        if (player != user)
        {
            user = player;
            best = 0;
        }
        return score > (uint)best;
    }

    /// <param name="verifiedBest">The best the server answered, or null for any failure or other answer.</param>
    public void Answered(string player, int? verifiedBest)
    {
        if (verifiedBest is not { } known)
        {
            Stopped = true;
            return;
        }
        if (player == user) best = Math.Max(best, known);
    }
}
