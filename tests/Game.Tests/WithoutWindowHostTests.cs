namespace Game.Tests;

public class WithoutWindowHostTests
{
    [Fact]
    public void The_game_tests_build_without_the_window_host_or_its_native_library()
    {
        // Only tests/App.Tests starts the app; a reference to app/ here would bring Raylib and its native library back.
        var output = AppContext.BaseDirectory;
        Assert.False(File.Exists(Path.Combine(output, "Raylib-cs.dll")));
        Assert.False(File.Exists(Path.Combine(output, "Engine.Raylib.dll")));
        Assert.Empty(Directory.EnumerateFiles(output, "libraylib*", SearchOption.AllDirectories));
    }
}
