/*
 * Runs ElfSymbols.Read on the Linux Raylib library from the test output, then on damaged pieces of
 * it, a text file and a missing path. The pieces are written to a temporary folder that Dispose
 * deletes.
 */
using CityFare.Platform.Desktop.Input;

namespace CityFare.App.Tests.Hosting;

/// <summary>The symbol-table reader behind the window-event tap, on Raylib's real library and on files that are not one.</summary>
public sealed class ElfSymbolsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cityfare-elf-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Raylibs_linux_library_names_the_glfw_setters_the_tap_chains_onto()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), $"no {library}");

        var symbols = ElfSymbols.Read(library, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "noSuchFunction")!;

        // Keys are sorted first, so the order of the result does not matter. Equality of the whole
        // list also shows that noSuchFunction is left out, not mapped to zero.
        Assert.Equal(["GetWindowHandle", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"], symbols.Keys.Order());
        Assert.All(symbols.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void A_file_that_is_no_readable_elf_library_gives_nothing_rather_than_failing()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var whole = File.ReadAllBytes(library);
        // 64 bytes is exactly a 64-bit ELF file header, so that case has a valid start whose
        // tables all lie past the end.
        var cases = new Dictionary<string, byte[]>
        {
            ["text"] = "not a library"u8.ToArray(),
            ["header only"] = whole[..64],
            ["cut in the middle"] = whole[..(whole.Length / 2)],
        };
        foreach (var (name, bytes) in cases)
        {
            var path = Path.Combine(_folder, name);
            File.WriteAllBytes(path, bytes);

            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback");

            // Null and a result without the name both pass; the case name is the failure message.
            Assert.True(symbols is null || !symbols.ContainsKey("glfwSetMouseButtonCallback"), name);
        }
        Assert.Null(ElfSymbols.Read(Path.Combine(_folder, "missing"), "x"));
    }
}
