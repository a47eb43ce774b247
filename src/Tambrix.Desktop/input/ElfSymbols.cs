using System.Buffers.Binary;
using System.Text;

namespace Tambrix.Desktop.Input;

/// <summary>
/// The symbol table of a 64-bit little-endian ELF file (a Linux shared library), local symbols
/// included: the values of functions the library uses inside itself but does not export.
/// </summary>
public sealed class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;

    private readonly Dictionary<string, ulong> values;

    private ElfSymbols(Dictionary<string, ulong> values) => this.values = values;

    /// <summary>Reads the table; null when the file is no such ELF file or has no symbol table (it was stripped).</summary>
    public static ElfSymbols? Read(byte[] file)
    {
        var data = file.AsSpan();
        if (data.Length < 64 || !data[..4].SequenceEqual("\u007fELF"u8) || data[4] != 2 /* 64-bit */ || data[5] != 1 /* little-endian */)
            return null;
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        if (entrySize < 64 || sectionTable <= 0 || sectionTable + (long)entrySize * count > data.Length) return null;
        for (int i = 0; i < count; i++)
        {
            var section = data.Slice((int)(sectionTable + (long)i * entrySize), entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= count) return null;
            var strings = data.Slice((int)(sectionTable + (long)link * entrySize), entrySize);
            return Table(data, Range(section, data.Length), Range(strings, data.Length));
        }
        return null;
    }

    /// <summary>The symbol's value (its address relative to where the library is loaded); null when absent.</summary>
    public ulong? ValueOf(string name) => values.TryGetValue(name, out ulong v) ? v : null;

    private static (int Offset, int Length)? Range(ReadOnlySpan<byte> section, int fileLength)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        return offset + size <= (ulong)fileLength ? ((int)offset, (int)size) : null;
    }

    private static ElfSymbols? Table(ReadOnlySpan<byte> data, (int Offset, int Length)? symbols, (int Offset, int Length)? strings)
    {
        if (symbols is not { } sym || strings is not { } str) return null;
        var names = data.Slice(str.Offset, str.Length);
        var values = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int at = sym.Offset; at + SymbolSize <= sym.Offset + sym.Length; at += SymbolSize)
        {
            var entry = data.Slice(at, SymbolSize);
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
            if (nameAt <= 0 || nameAt >= names.Length || value == 0) continue;
            int end = names[nameAt..].IndexOf((byte)0);
            if (end <= 0) continue;
            values.TryAdd(Encoding.ASCII.GetString(names.Slice(nameAt, end)), value);
        }
        return new ElfSymbols(values);
    }
}
