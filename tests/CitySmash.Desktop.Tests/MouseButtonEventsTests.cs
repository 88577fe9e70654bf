namespace CitySmash.Desktop.Tests;

/// <summary>
/// The mouse-button hook that keeps quick clicks needs three functions of the native library's
/// symbol table; a Raylib build without them would silently fall back to sampling once a frame.
/// </summary>
public sealed class MouseButtonEventsTests
{
    [Fact]
    public void The_shipped_native_library_names_the_window_functions_the_click_hook_needs()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), $"no {path}");
        var found = MouseButtonEvents.ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "noSuchFunction");
        Assert.NotNull(found);
        Assert.All(found![..3], v => Assert.NotEqual(0UL, v));
        Assert.Equal(0UL, found[3]);
        Assert.Equal(3, found[..3].Distinct().Count());
    }

    [Fact]
    public void A_file_that_is_not_a_64_bit_elf_library_gives_no_symbols()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, new byte[128]);
            Assert.Null(MouseButtonEvents.ElfSymbols.Read(file, "InitWindow"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
