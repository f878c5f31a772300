using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The start-up sweep of temporary files left by writes a crash interrupted.</summary>
public sealed class StaleTemporaryTests
{
    [Fact]
    public void Every_temporary_file_of_the_atomic_writer_is_removed_at_start_and_nothing_else()
    {
        using var folder = new TempFolder();
        const string id = "0123456789abcdef0123456789abcdef";
        Directory.CreateDirectory(folder["Skins"]);
        foreach (var name in new[] { $".LOBO.GKSkin.{id}.tmp~", $".gk_arena.gif.{id}.tmp~", $".settings.json.{id}.tmp~", $"Skins/.A.GKSkin.{id}.tmp~" })
            File.WriteAllText(folder[name], "half");
        var kept = new[] { "LOBO.GKSkin", "notes.tmp~", $"LOBO.GKSkin.{id}.tmp~", ".x.0123.tmp~", $".x.{id.ToUpperInvariant()}.tmp~" };
        foreach (var name in kept) File.WriteAllText(folder[name], "mine");
        // A name of the writer's own pattern for a file written right now (made by the writer itself).
        string fresh = AtomicFile.TemporaryPathFor(folder["gk_arena.png"]);
        File.WriteAllText(fresh, "half");

        Assert.Equal(5, AtomicFile.RemoveStaleTemporariesIn(folder.Path));

        Assert.Equal(kept.OrderBy(n => n, StringComparer.Ordinal), folder.AllFiles());
    }

    [Fact]
    public void A_missing_folder_is_nothing_to_sweep() =>
        Assert.Equal(0, AtomicFile.RemoveStaleTemporariesIn(Path.Combine(Path.GetTempPath(), "engine-tests-none-" + Guid.NewGuid().ToString("N"))));
}
