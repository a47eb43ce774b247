using System.Text;
using Tambrix.Engine;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// NUL-terminated UTF-8 copies of the texts on screen, one slot per drawing component, for
/// raylib's pointer overloads (its string overloads allocate on every call). A slot re-encodes
/// only when its component shows a different string (or its
/// <see cref="Text"/> changed), into a buffer that only ever grows; slots
/// of components that stopped drawing are recycled. Slots for more texts than the busiest screen
/// shows are made up front, so a screen's first showing in the middle of play (the lost screen
/// with its pop-ups, a ring's score) takes them instead of allocating: steady frames allocate nothing.
/// </summary>
public sealed class TextBuffers
{
    private const int StaleFrames = 120;

    /// <summary>Slots made up front: a bot's busiest screens (the lost screen with its pop-ups, an advert) draw under 40 texts at once.</summary>
    private const int Reserved = 64;

    /// <summary>Characters a slot holds before it grows: the longest text of the lost screen and the adverts is 130.</summary>
    internal const int ReservedChars = 256;

    private readonly Dictionary<object, Slot> slots = new(Reserved, ReferenceEqualityComparer.Instance);
    private readonly Stack<Slot> spare = new(Reserved);
    private int frame;

    public TextBuffers()
    {
        for (int i = 0; i < Reserved; i++) spare.Push(new Slot());
    }

    public sealed class Slot
    {
        internal int LastFrame;

        private char[] chars = new char[ReservedChars];
        private int charCount;

        /// <summary>What the slot shows.</summary>
        public ReadOnlySpan<char> Chars => chars.AsSpan(0, charCount);

        /// <summary>The string or the <see cref="Engine.Text"/> (at <see cref="SourceVersion"/>) last copied in.</summary>
        internal object? Source;
        internal int SourceVersion;

        internal void Copy(ReadOnlySpan<char> text)
        {
            if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, chars.Length * 2)];
            text.CopyTo(chars);
            charCount = text.Length;
        }

        /// <summary>UTF-8 bytes followed by a 0.</summary>
        public byte[] Bytes { get; internal set; } = new byte[Encoding.UTF8.GetMaxByteCount(ReservedChars) + 1];

        /// <summary>Bytes before the terminating 0.</summary>
        public int Length { get; internal set; }

        /// <summary>Changes whenever the slot is filled with another text.</summary>
        public int Version { get; internal set; }

        /// <summary>The font that was last asked for this text's characters.</summary>
        internal FontBook? Font;
        internal int FontVersion = -1;

        /// <summary>The painter's line breaks for this text, kept with it.</summary>
        public TextLayout Layout { get; } = new();
    }

    /// <summary>The slot of <paramref name="owner"/>, holding <paramref name="text"/>, whose characters <paramref name="font"/> has been asked for.</summary>
    public Slot Get(object owner, string text, FontBook font)
    {
        var slot = SlotOf(owner);
        if (!ReferenceEquals(slot.Source, text))
        {
            Fill(slot, text);
            slot.Source = text;
        }
        return Ready(slot, font);
    }

    /// <summary>The slot of an interface text, holding what it shows now (re-read only when its <see cref="Text.Version"/> moved).</summary>
    public Slot Get(Text text, FontBook font)
    {
        var slot = SlotOf(text);
        if (!ReferenceEquals(slot.Source, text) || slot.SourceVersion != text.Version)
        {
            Fill(slot, text.Chars);
            slot.Source = text;
            slot.SourceVersion = text.Version;
        }
        return Ready(slot, font);
    }

    private Slot SlotOf(object owner)
    {
        if (!slots.TryGetValue(owner, out var slot))
        {
            slot = spare.Count > 0 ? spare.Pop() : new Slot();
            slot.Source = null;
            slots.Add(owner, slot);
        }
        slot.LastFrame = frame;
        return slot;
    }

    private static Slot Ready(Slot slot, FontBook font)
    {
        if (slot.Font != font || slot.Version != slot.FontVersion)
        {
            font.Require(slot.Chars);
            slot.Font = font;
            slot.FontVersion = slot.Version;
        }
        return slot;
    }

    /// <summary>Called once per frame: recycles slots whose component has not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % StaleFrames != 0) return;
        foreach (var pair in slots)
        {
            if (frame - pair.Value.LastFrame < StaleFrames) continue;
            slots.Remove(pair.Key);
            spare.Push(pair.Value);
        }
    }

    private static void Fill(Slot slot, ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (slot.Bytes.Length < most) slot.Bytes = new byte[Math.Max(most, slot.Bytes.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, slot.Bytes);
        slot.Bytes[length] = 0;
        slot.Length = length;
        slot.Copy(text);
        slot.Version++;
    }
}
