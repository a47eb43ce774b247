namespace Tambrix.Engine;

/// <summary>
/// The game's random generator (xoshiro128**, seeded through splitmix32). Deterministic for a
/// seed on every platform, which is what replays, the bot and the tests rely on.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom(int seed) => Seed(seed);

    public int LastSeed { get; private set; }

    public void Seed(int seed)
    {
        LastSeed = seed;
        uint z = unchecked((uint)seed);
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        s2 = SplitMix(ref z);
        s3 = SplitMix(ref z);
    }

    /// <summary>The generator's whole state, four words: what a replay starts from.</summary>
    public void CopyState(Span<uint> into)
    {
        into[0] = s0;
        into[1] = s1;
        into[2] = s2;
        into[3] = s3;
    }

    /// <summary>Puts back a state taken with <see cref="CopyState"/>.</summary>
    public void RestoreState(ReadOnlySpan<uint> state)
    {
        s0 = state[0];
        s1 = state[1];
        s2 = state[2];
        s3 = state[3];
    }

    /// <summary>A uniform integer in [a, b): never b. Answers a when the range is empty.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A uniform float in [a, b]: either bound may come out.</summary>
    public float Range(float a, float b)
    {
        // 24 random bits over 2^24 - 1 steps reach both 0 and 1 exactly.
        float t = (NextUInt() >> 8) / 16777215f;
        return a + (b - a) * t;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) / 16777216f;

    public uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint z)
    {
        z += 0x9E3779B9u;
        uint r = z;
        r = (r ^ (r >> 16)) * 0x85EBCA6Bu;
        r = (r ^ (r >> 13)) * 0xC2B2AE35u;
        return r ^ (r >> 16);
    }
}
