using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tambrix.Replays;

/// <summary>
/// The replay file: "TBXR", the format number, the game's version, the life's starting state,
/// its events (frame gaps as variable-length numbers, so a tap costs two or three bytes), its
/// outcome, and the first 8 bytes of the SHA-256 of all of it, so a damaged file is told apart
/// from a life that went otherwise. Little-endian throughout. Reading checks every size against
/// its cap before it allocates, so a hostile file costs no more than a good one.
/// </summary>
public static class ReplayFile
{
    public const int MaxBytes = 1 << 20;

    /// <summary>30 minutes of play in steps: longer lives are not kept, and files that claim more are refused.</summary>
    public const int MaxFrames = 300 * 60 * 30;

    public const int MaxEvents = 100_000;

    private const int FormatVersion = 1;
    private const int HashBytes = 8;
    private const int MaxTextBytes = 64;
    private static readonly byte[] Magic = "TBXR"u8.ToArray();

    public static byte[] Write(Replay replay)
    {
        var buffer = new MemoryStream(64 + 3 * replay.Events.Count);
        buffer.Write(Magic);
        WriteUInt16(buffer, FormatVersion);
        WriteText(buffer, replay.GameVersion);
        WriteUInt16(buffer, replay.ScreenWidth);
        WriteUInt16(buffer, replay.ScreenHeight);
        foreach (uint s in replay.RandomState) WriteUInt32(buffer, s);
        buffer.WriteByte((byte)replay.Milestones.Length);
        foreach (int m in replay.Milestones) WriteUInt32(buffer, unchecked((uint)m));
        WriteUInt32(buffer, (uint)replay.StreakBefore);
        WriteUInt32(buffer, replay.RecordBefore);
        buffer.WriteByte(replay.StartedFromRoutine ? (byte)1 : (byte)0);
        WriteUInt32(buffer, (uint)replay.Events.Count);
        int last = 0;
        foreach (var e in replay.Events)
        {
            WriteVarint(buffer, (uint)(e.Frame - last));
            buffer.WriteByte((byte)e.Kind);
            last = e.Frame;
        }
        WriteUInt32(buffer, replay.Score);
        WriteText(buffer, replay.Cause);
        WriteUInt32(buffer, (uint)replay.Frames);
        WriteUInt32(buffer, replay.DropsGained);
        buffer.Write(SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)).AsSpan(0, HashBytes));
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a file written by <see cref="Write"/> for the game version <paramref name="gameVersion"/>;
    /// anything else gives null and a message a player can read.
    /// </summary>
    public static Replay? TryRead(ReadOnlySpan<byte> file, string gameVersion, out string error)
    {
        error = "";
        if (file.Length > MaxBytes)
        {
            error = $"The replay is too large ({file.Length} bytes; at most {MaxBytes}).";
            return null;
        }
        if (file.Length < Magic.Length + 2 || !file[..Magic.Length].SequenceEqual(Magic))
        {
            error = "This is not a Tambrix replay.";
            return null;
        }
        var reader = new Reader(file[..^Math.Min(HashBytes, file.Length)]);
        reader.Skip(Magic.Length);
        int format = reader.UInt16();
        string version = reader.Text();
        if (reader.Failed || format != FormatVersion || version != gameVersion)
        {
            // The version is told before the hash, so an old file says what it is rather than "damaged".
            error = reader.Failed ? Damaged : $"This replay was made by Tambrix {(format == FormatVersion ? version : "with another file format")}; this is Tambrix {gameVersion}, which cannot play it.";
            return null;
        }
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(file[..^HashBytes], hash);
        if (!hash[..HashBytes].SequenceEqual(file[^HashBytes..]))
        {
            error = Damaged;
            return null;
        }
        var replay = ReadBody(ref reader, version);
        if (replay is null) error = Damaged;
        return replay;
    }

    private const string Damaged = "The replay file is damaged.";

    private static Replay? ReadBody(ref Reader reader, string version)
    {
        int width = reader.UInt16(), height = reader.UInt16();
        var state = new uint[4];
        for (int i = 0; i < 4; i++) state[i] = reader.UInt32();
        int milestoneCount = reader.Byte();
        if (reader.Failed || milestoneCount > 16) return null;
        var milestones = new int[milestoneCount];
        for (int i = 0; i < milestoneCount; i++) milestones[i] = unchecked((int)reader.UInt32());
        uint streak = reader.UInt32();
        uint recordBefore = reader.UInt32();
        byte fromRoutine = reader.Byte();
        uint count = reader.UInt32();
        // Each event takes two bytes at least: a count the rest of the file cannot hold is a lie.
        if (reader.Failed || count > MaxEvents || count > reader.Left / 2 || streak > int.MaxValue || fromRoutine > 1) return null;
        var events = new ReplayEvent[count];
        long frame = 0;
        for (int i = 0; i < count; i++)
        {
            frame += reader.Varint();
            byte kind = reader.Byte();
            if (reader.Failed || frame >= MaxFrames || !Enum.IsDefined((ReplayEventKind)kind)) return null;
            events[i] = new ReplayEvent((int)frame, (ReplayEventKind)kind);
        }
        uint score = reader.UInt32();
        string cause = reader.Text();
        uint frames = reader.UInt32();
        uint drops = reader.UInt32();
        if (reader.Failed || reader.Left != 0 || frames == 0 || frames > MaxFrames || (count > 0 && events[^1].Frame >= frames) || width == 0 || height == 0) return null;
        return new Replay
        {
            GameVersion = version,
            ScreenWidth = width,
            ScreenHeight = height,
            RandomState = state,
            Milestones = milestones,
            StreakBefore = (int)streak,
            RecordBefore = recordBefore,
            StartedFromRoutine = fromRoutine == 1,
            Events = events,
            Score = score,
            Cause = cause,
            Frames = (int)frames,
            DropsGained = drops,
        };
    }

    private static void WriteUInt16(MemoryStream s, int v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, checked((ushort)v));
        s.Write(b);
    }

    private static void WriteUInt32(MemoryStream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteVarint(MemoryStream s, uint v)
    {
        for (; v >= 0x80; v >>= 7) s.WriteByte((byte)(v | 0x80));
        s.WriteByte((byte)v);
    }

    private static void WriteText(MemoryStream s, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxTextBytes) throw new ArgumentException($"At most {MaxTextBytes} bytes of text: {text}", nameof(text));
        s.WriteByte((byte)bytes.Length);
        s.Write(bytes);
    }

    /// <summary>Reads forward; past the end it reads zeros and remembers that it failed.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public bool Failed { get; private set; }

        public readonly int Left => data.Length - at;

        public void Skip(int n) => Take(n);

        public byte Byte() => Take(1) is { Length: 1 } b ? b[0] : (byte)0;

        public ushort UInt16() => Take(2) is { Length: 2 } b ? BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0;

        public uint UInt32() => Take(4) is { Length: 4 } b ? BinaryPrimitives.ReadUInt32LittleEndian(b) : 0u;

        public uint Varint()
        {
            uint value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte();
                if (Failed) return 0;
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return value;
            }
            Failed = true;
            return 0;
        }

        public string Text()
        {
            int n = Byte();
            var bytes = Take(n);
            if (Failed) return "";
            try
            {
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            }
            catch (ArgumentException)
            {
                Failed = true;
                return "";
            }
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (Failed || n > Left)
            {
                Failed = true;
                return default;
            }
            var slice = data.Slice(at, n);
            at += n;
            return slice;
        }
    }
}
