using Busway.Desktop.Input;

namespace Busway.Desktop.Tests.Input;

public class ElfSymbolsTests
{
    private static readonly string[] HookNames = ["GetKeyPressed", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "libraylib.so");

    // The mouse hook needs the window library's functions, which raylib's file names only in its full symbol table:
    // a raylib package that strips them turns quick clicks back off, and this says so.
    [LinuxFact]
    public void The_shipped_raylib_names_the_functions_the_mouse_hook_calls()
    {
        var found = ElfSymbols.Find(Raylib, HookNames);

        Assert.Equal(HookNames.Order(), found.Keys.Order());
        Assert.All(found.Values, value => Assert.NotEqual(0ul, value));
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [LinuxFact]
    public void A_file_cut_short_or_not_an_elf_file_gives_no_symbols_and_no_error()
    {
        var bytes = File.ReadAllBytes(Raylib);
        foreach (var length in (int[])[0, 4, 63, 64, 4096, bytes.Length / 2, bytes.Length - 1])
        {
            var cut = bytes.AsSpan(0, length);
            var found = ElfSymbols.Find(cut, HookNames);
            // The section headers sit at the file's end, so any cut loses them all.
            Assert.Empty(found);
        }

        Assert.Empty(ElfSymbols.Find("Not an ELF file, just text that is long enough to fill an ELF header's sixty-four bytes."u8, HookNames));
        Assert.Empty(ElfSymbols.Find(Path.Combine(AppContext.BaseDirectory, "no-such-file.so"), HookNames));
    }
}
