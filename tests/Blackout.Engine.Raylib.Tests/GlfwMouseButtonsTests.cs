using System.Runtime.InteropServices;

namespace Blackout.Engine.Raylib.Tests;

// The button hook depends on the shipped Raylib library keeping its symbol table: a package update that
// strips it (or moves GLFW out) must fail here, not silently bring back lost taps.
public sealed class GlfwMouseButtonsTests
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_library_names_the_callback_setter_and_the_loaded_copy_checks_out()
    {
        if (!OperatingSystem.IsLinux()) return;
        var symbols = ElfSymbols.Find(File.ReadAllBytes(Library), ["GetWindowHandle", "glfwSetMouseButtonCallback", "noSuchFunction"]);
        Assert.Equal(["GetWindowHandle", "glfwSetMouseButtonCallback"], symbols.Keys.Order());
        Assert.NotEqual(symbols["GetWindowHandle"], symbols["glfwSetMouseButtonCallback"]);

        var handle = NativeLibrary.Load(Library);
        try
        {
            Assert.NotNull(GlfwMouseButtons.FindSetter(out var reason));
            Assert.Null(reason);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }

    [Fact]
    public void A_file_that_is_no_64_bit_little_endian_elf_names_nothing()
    {
        var elf32 = new byte[4096];
        "\u007fELF"u8.CopyTo(elf32);
        elf32[4] = 1;
        elf32[5] = 1;
        var bigEndian = File.ReadAllBytes(Library);
        bigEndian[5] = 2;
        foreach (var file in new[] { [], elf32, bigEndian })
            Assert.Empty(ElfSymbols.Find(file, ["glfwSetMouseButtonCallback"]));
    }
}
