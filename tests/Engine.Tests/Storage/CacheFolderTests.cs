/*
 * Checks the order in which CacheFolder.Resolve picks a folder: the game's own variable as it
 * stands, then an absolute XDG_CACHE_HOME, then .cache under HOME, the last two with the game name
 * added.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class CacheFolderTests
{
    [Theory]
    // variable value, XDG_CACHE_HOME, expected (HOME=/home/p)
    [InlineData("/env/cache", "/xdg", "/env/cache")]
    [InlineData(null, "/xdg", "/xdg/SomeGame")]
    [InlineData(null, "relative/xdg", "/home/p/.cache/SomeGame")]
    [InlineData(null, null, "/home/p/.cache/SomeGame")]
    public void The_cache_folder_follows_the_variable_then_the_platform_convention(string? variable, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the convention differs on other platforms
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["SOME_GAME_CACHE"] = variable, ["XDG_CACHE_HOME"] = xdg };
        // Variables come from this dictionary, not the real environment.
        Assert.Equal(expected, CacheFolder.Resolve("SomeGame", "SOME_GAME_CACHE", k => env.GetValueOrDefault(k)));
    }
}
