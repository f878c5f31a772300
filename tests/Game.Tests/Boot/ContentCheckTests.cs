/*
 * Runs the content check on a temporary copy of the repository's content, once untouched and once
 * for each fault in the table. xUnit makes a new instance per case, so the constructor gives each
 * one its own fresh copy and a fault cannot leak into the next. The content root override and the
 * shared problem list are static state that outlives an instance, which is why Dispose resets
 * both.
 */
using Engine;
using Engine.Hosting;
using GloamKnights.Boot;
using GloamKnights.Foundation.Content;

namespace Game.Tests.Boot;

/// <summary><c>--check-content</c> on a copy of the shipped content with one fault in a file a run reads: the check
/// names that file, where it used to call the folder clean and the run then failed on it.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly DirectoryInfo copy = Directory.CreateTempSubdirectory("gk-content-check-");

    public ContentCheckTests()
    {
        Log.ToConsole = false;
        var shipped = ContentRoot.FindRepositoryContent()!;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy.FullName, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // From here on content is read from the copy, so the faults made through At reach the
        // check while the shipped files stay as they are.
        ContentRoot.SetOverride(copy.FullName);
    }

    /// <summary>
    /// The override goes first, so that the content root no longer points at the folder when it is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        ContentRoot.SetOverride(null);
        ContentProblems.Shared.Clear();
        copy.Delete(true);
    }

    /// <summary>
    /// Prepares a new headless runtime on each call and collects into a list of its own, so the
    /// result holds what this run of the check added. A fault has to be in place before the call.
    /// </summary>
    private ContentProblems Check()
    {
        var runtime = new HeadlessHost().Runtime;
        ContentStartup.Prepare(runtime);
        ContentFolders.Use(runtime);
        var problems = new ContentProblems();
        ContentCheck.Run(runtime, problems);
        return problems;
    }

    private string At(string relative) => Path.Combine(copy.FullName, relative);

    /// <summary>
    /// The bytes run 0, 37, 74, 111, 148, 185, 222, 8 and so on, since 259 % 251 is 8. They are the
    /// same in each run and open neither a JSON text nor a PNG.
    /// </summary>
    private static readonly byte[] Garbage = Enumerable.Range(0, 700).Select(i => (byte)(i * 37 % 251)).ToArray();

    public static TheoryData<string, string, string> Faults => new()
    {
        // what is done, to which file, the name the report must carry
        { "truncate", "levels/ingame.tmj", "levels/ingame.tmj" },
        { "delete", "levels/ingame.tmj", "levels/ingame.tmj" },
        { "damage", "levels/ingame.tmj", "levels/ingame.tmj" },
        { "delete", "levels/world2.tsj", "world2.tsj" },
        { "delete", "sprites/tiles/world1.png", "world1.png" },
        { "garbage", "sounds/block.json", "sounds/block.json" },
        { "garbage", "music/bossTheme.json", "music/bossTheme.json" },
        { "garbage", "sprites/player.png", "player.png" },
        { "delete", "fonts/small.png", "small.png" },
        { "truncate", "animations/player.json", "animations/player.json" },
    };

    [Fact]
    public void The_shipped_content_is_clean()
    {
        var problems = Check();
        Assert.True(problems.Count == 0, "Content problems:\n" + problems);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_a_file_a_run_reads_is_found_and_named(string fault, string file, string named)
    {
        string path = At(file);
        switch (fault)
        {
            // Keeps the first 600 bytes, which cuts the JSON off in the middle; a file shorter
            // than that would make the range throw.
            case "truncate": File.WriteAllBytes(path, File.ReadAllBytes(path)[..600]); break;
            case "delete": File.Delete(path); break;
            // Puts the number 7 in front of the first layer, so the file still parses as JSON but
            // one layer is not an object. The search text has to match the file's spacing exactly,
            // or nothing is changed.
            case "damage": File.WriteAllText(path, File.ReadAllText(path).Replace("\"layers\":[", "\"layers\":[7,")); break;
            case "garbage": File.WriteAllBytes(path, Garbage); break;
        }
        var problems = Check();
        Assert.True(problems.Count > 0, $"{fault} {file}: the check found nothing");
        Assert.Contains(named, problems.ToString());
    }
}
