/*
 * Checks that ElfSymbols.Read finds symbol values in the bundled raylib library and gives null for
 * bytes that are not a usable 64-bit little-endian ELF file. The bad inputs are small arrays built
 * in the tests.
 */
using Tambrix.Desktop.Input;

namespace Tambrix.Desktop.Tests;

public sealed class ElfSymbolsTests
{
    [Fact]
    public void The_bundled_raylib_names_the_windowing_functions_it_keeps_to_itself()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // Where the linux-x64 library is not beside the tests, nothing is checked.
        if (!File.Exists(library)) return;
        var symbols = ElfSymbols.Read(File.ReadAllBytes(library));
        Assert.NotNull(symbols);
        foreach (string name in new[] { "IsMouseButtonPressed", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback" })
            Assert.True(symbols.ValueOf(name) is > 0, name);
        Assert.Null(symbols.ValueOf("NoSuchFunction"));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 2, 1 })]
    public void Anything_but_a_64_bit_little_endian_elf_file_has_no_table(byte[] start)
    {
        var file = new byte[128];
        start.CopyTo(file, 0);
        // The empty row stays a file of no bytes; the others are padded to 128, room for a whole
        // ELF header.
        Assert.Null(ElfSymbols.Read(start.Length == 0 ? [] : file));
    }

    [Fact]
    public void A_section_table_past_the_end_of_the_file_is_no_table()
    {
        var file = new byte[128];
        "\u007fELF"u8.CopyTo(file);
        file[4] = 2;
        file[5] = 1;
        // Three section headers of 64 bytes from offset 100 would end at 292, beyond the file's
        // 128 bytes.
        BitConverter.GetBytes(100UL).CopyTo(file, 0x28);
        BitConverter.GetBytes((ushort)64).CopyTo(file, 0x3A);
        BitConverter.GetBytes((ushort)3).CopyTo(file, 0x3C);
        Assert.Null(ElfSymbols.Read(file));
    }
}
