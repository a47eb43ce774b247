using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tambrix.Desktop.Input;

/// <summary>
/// Where the functions that the loaded raylib library uses inside itself but does not export
/// (its bundled windowing library's) lie in this process: read from the library file's symbol
/// table and moved by the distance between an exported function's place in the file and in memory.
/// </summary>
public sealed class RaylibLocals
{
    private readonly ElfSymbols symbols;
    private readonly nint bias;

    private RaylibLocals(ElfSymbols symbols, nint bias)
    {
        this.symbols = symbols;
        this.bias = bias;
    }

    /// <summary>The loaded library's file on this process's map.</summary>
    public string Path { get; private init; } = "";

    private static readonly Lazy<(RaylibLocals? Locals, string Why)> Loaded = new(() =>
    {
        var locals = ReadFile(out string why);
        return (locals, why);
    });

    /// <summary>
    /// The symbols of the raylib library this process loaded, read from its file once; null, with
    /// why, when they cannot be had.
    /// </summary>
    public static RaylibLocals? Load(out string why)
    {
        (var locals, why) = Loaded.Value;
        return locals;
    }

    private static RaylibLocals? ReadFile(out string why)
    {
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint exported = NativeLibrary.GetExport(raylib, nameof(Raylib.IsMouseButtonPressed));
        string? path = MappedFile(exported);
        if (path is null)
        {
            why = "the loaded raylib library was not found";
            return null;
        }
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path));
        if (symbols?.ValueOf(nameof(Raylib.IsMouseButtonPressed)) is not { } anchor)
        {
            why = $"{path} has no symbol table";
            return null;
        }
        why = "";
        return new RaylibLocals(symbols, exported - (nint)anchor) { Path = path };
    }

    /// <summary>The function's address in this process, or 0 when the library does not name it.</summary>
    public nint Address(string name) => symbols.ValueOf(name) is { } value ? bias + (nint)value : 0;

    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end))
                continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
