/*
 * Writes small made-up lives with ReplayFile.Write, alters the bytes, the version or the sizes,
 * and checks what TryRead makes of them. A refusal is a null result with a message in the out
 * parameter, not an exception. Life supplies the replay, CountOffset finds one field in its
 * layout, and Rehashed renews the closing hash so that an altered file gets past the hash check to
 * the checks behind it.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Tambrix.Engine;
using Tambrix.Replays;

namespace Tambrix.Tests.Replays;

/// <summary>The replay file refuses anything but a whole, unchanged file of this version, quickly and without throwing.</summary>
public sealed class ReplayFileTests
{
    private const string Version = "1.2.3";

    /// <summary>
    /// Events stand 150 apart and every ninth is a Still. With 40 of them the last is at 5850 and
    /// Frames is 6001, so the life ends after its last event; with none, Frames is 1.
    /// </summary>
    private static Replay Life(int taps = 40, string version = Version) => new()
    {
        GameVersion = version,
        ScreenWidth = 540,
        ScreenHeight = 960,
        RandomState = [1, 2, 3, 4],
        Milestones = [5, 10, 20, 30, 40, 50, 60],
        StreakBefore = 2,
        RecordBefore = 17,
        StartedFromRoutine = true,
        Events = [.. Enumerable.Range(0, taps).Select(i => new ReplayEvent(i * 150, i % 9 == 8 ? ReplayEventKind.Still : ReplayEventKind.Tap))],
        Score = 21,
        Cause = "time elapsed",
        Frames = taps * 150 + 1,
        DropsGained = 33,
    };

    /// <summary>Where the event count sits in a file of <see cref="Life"/>.</summary>
    private static readonly int CountOffset = 4 + 2 + 1 + Version.Length + 4 + 16 + 1 + 7 * 4 + 4 + 4 + 1;

    /// <summary>
    /// The last 8 bytes of a file are the first 8 of the SHA-256 of everything before them. The
    /// array is changed in place and returned, and it must hold at least 8 bytes or the slice
    /// throws.
    /// </summary>
    private static byte[] Rehashed(byte[] file)
    {
        SHA256.HashData(file.AsSpan(0, file.Length - 8)).AsSpan(0, 8).CopyTo(file.AsSpan(file.Length - 8));
        return file;
    }

    [Fact]
    public void A_file_reads_back_as_written()
    {
        var life = Life();
        var back = ReplayFile.TryRead(ReplayFile.Write(life), Version, out string error);
        Assert.True(back is not null, error);
        Assert.Equivalent(life, back, strict: true);
    }

    [Fact]
    public void Every_cut_and_every_flipped_bit_is_refused()
    {
        // Six events keep the file short, since the loops below read it once per byte and once per
        // bit.
        byte[] file = ReplayFile.Write(Life(taps: 6));
        for (int length = 0; length < file.Length; length++)
            Assert.Null(ReplayFile.TryRead(file.AsSpan(0, length), Version, out _));
        for (int bit = 0; bit < file.Length * 8; bit++)
        {
            byte[] flipped = (byte[])file.Clone();
            // Bit 13, for example, is byte 1 with mask 32. Working on a clone leaves exactly one
            // wrong bit in each input.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            Assert.Null(ReplayFile.TryRead(flipped, Version, out string error));
            Assert.NotEqual("", error);
        }
    }

    [Theory]
    [InlineData("1.2.4")]
    [InlineData("0.9.0")]
    public void A_file_of_another_version_is_refused_by_name(string other)
    {
        Assert.Null(ReplayFile.TryRead(ReplayFile.Write(Life(version: other)), Version, out string error));
        Assert.Equal($"This replay was made by Tambrix {other}; this is Tambrix {Version}, which cannot play it.", error);
    }

    [Fact]
    public void Sizes_beyond_the_caps_are_refused_before_anything_is_read_or_made()
    {
        // Ten million taps claimed by an otherwise sound file, its hash made to match.
        byte[] file = ReplayFile.Write(Life(taps: 3));
        // CountOffset comes to 70 with the five-character Version. The new hash below is needed so
        // that the refusal is owed to the count and not to the hash.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(CountOffset), 10_000_000);
        Assert.Null(ReplayFile.TryRead(Rehashed(file), Version, out string error));
        Assert.Equal("The replay file is damaged.", error);

        // Ten megabytes.
        byte[] huge = new byte[10 << 20];
        // A sound replay at the front of 10,485,760 bytes; the message checked below names the
        // size.
        ReplayFile.Write(Life()).CopyTo(huge, 0);
        Assert.Null(ReplayFile.TryRead(huge, Version, out error));
        Assert.StartsWith("The replay is too large", error);

        // A life longer than a file may hold.
        var endless = Life();
        Assert.Null(ReplayFile.TryRead(ReplayFile.Write(new Replay
        {
            GameVersion = endless.GameVersion,
            ScreenWidth = 540,
            ScreenHeight = 960,
            RandomState = endless.RandomState,
            Milestones = endless.Milestones,
            StreakBefore = 0,
            RecordBefore = 0,
            StartedFromRoutine = false,
            Events = [],
            Score = 0,
            Cause = "x",
            Frames = ReplayFile.MaxFrames + 1,
            DropsGained = 0,
        }), Version, out _));
    }

    [Fact]
    public void Nothing_escapes_the_reader_whatever_it_is_given()
    {
        var random = new GameRandom(25);
        byte[][] seeds = [ReplayFile.Write(Life(taps: 0)), ReplayFile.Write(Life(taps: 30)), "TBXR"u8.ToArray()];
        var buffer = new byte[4096];
        for (int i = 0; i < 120_000; i++)
        {
            byte[] seed = seeds[i % seeds.Length];
            // Up to 39 bytes longer than the seed, so inputs are cut short as well as given a
            // random tail.
            int length = Math.Min(buffer.Length, random.Range(0, seed.Length + 40));
            seed.AsSpan(0, Math.Min(length, seed.Length)).CopyTo(buffer);
            for (int j = seed.Length; j < length; j++) buffer[j] = (byte)random.NextUInt();
            int changes = random.Range(0, 6);
            for (int c = 0; c < changes && length > 0; c++) buffer[random.Range(0, length)] = (byte)random.NextUInt();
            // Every other input gets a matching hash, so the fuzzing reaches past the check into the body.
            byte[] input = buffer.AsSpan(0, length).ToArray();
            // Seeds repeat every three rounds and hashes every two, so each seed is tried both
            // with and without a renewed hash.
            if (i % 2 == 1 && input.Length >= 8) Rehashed(input);
            // The result is dropped because an exception is the one thing that fails this test.
            _ = ReplayFile.TryRead(input, Version, out _);
        }
    }
}
