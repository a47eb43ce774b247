using System.Text;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// NUL-terminated UTF-8 copies of the texts on screen, one slot per drawing component, for
/// raylib's pointer overloads (its string overloads allocate on every call). A slot re-encodes
/// only when its component shows a different string, into a buffer that only ever grows; slots
/// of components that stopped drawing are recycled. So steady frames allocate nothing.
/// </summary>
public sealed class TextBuffers
{
    private const int StaleFrames = 120;

    private readonly Dictionary<object, Slot> slots = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Slot> spare = new();
    private readonly FontBook fonts;
    private int frame;

    public TextBuffers(FontBook fonts) => this.fonts = fonts;

    public sealed class Slot
    {
        internal string? Source;
        internal char Mask;
        internal int LastFrame;

        /// <summary>UTF-8 bytes followed by a 0.</summary>
        public byte[] Bytes { get; internal set; } = new byte[64];

        /// <summary>Bytes before the terminating 0.</summary>
        public int Length { get; internal set; }

        /// <summary>UTF-16 length of what the slot shows (for caret positions).</summary>
        public int CharCount { get; internal set; }
    }

    /// <summary>The slot of <paramref name="owner"/> holding <paramref name="text"/>, or that many <paramref name="mask"/> characters when mask is not 0.</summary>
    public Slot Get(object owner, string text, char mask = '\0')
    {
        if (!slots.TryGetValue(owner, out var slot))
        {
            slot = spare.Count > 0 ? spare.Pop() : new Slot();
            slot.Source = null;
            slots.Add(owner, slot);
        }
        slot.LastFrame = frame;
        if (!ReferenceEquals(slot.Source, text) || slot.Mask != mask)
        {
            Encode(slot, text, mask);
            slot.Source = text;
            slot.Mask = mask;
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
            pair.Value.Source = null;
            spare.Push(pair.Value);
        }
    }

    private void Encode(Slot slot, string text, char mask)
    {
        if (mask != '\0')
        {
            Span<char> one = [mask];
            int per = Encoding.UTF8.GetByteCount(one);
            Grow(slot, per * text.Length + 1);
            int n = 0;
            for (int i = 0; i < text.Length; i++) n += Encoding.UTF8.GetBytes(one, slot.Bytes.AsSpan(n));
            Finish(slot, n, text.Length);
            fonts.Require(mask);
            return;
        }
        Grow(slot, Encoding.UTF8.GetMaxByteCount(text.Length) + 1);
        int length = Encoding.UTF8.GetBytes(text, slot.Bytes);
        Finish(slot, length, text.Length);
        fonts.Require(text);
    }

    private static void Grow(Slot slot, int bytes)
    {
        if (slot.Bytes.Length < bytes) slot.Bytes = new byte[Math.Max(bytes, slot.Bytes.Length * 2)];
    }

    private static void Finish(Slot slot, int length, int chars)
    {
        slot.Bytes[length] = 0;
        slot.Length = length;
        slot.CharCount = chars;
    }
}
