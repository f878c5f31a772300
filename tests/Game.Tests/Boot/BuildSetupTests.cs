/*
 * Guards the size of a fresh download by reading the repository's build files as text and XML;
 * nothing is built or restored here. Both tests start from the root folder that the static field
 * finds once, then open the solution, project, CI and props files below it.
 */
using System.Xml.Linq;

namespace Game.Tests.Boot;

/// <summary>A newcomer's download stays small: the test command restores no benchmark packages, the game no runtime
/// pack it does not use, and restore warnings are shown.</summary>
public class BuildSetupTests
{
    private static readonly string Root = FindRoot();

    /// <summary>
    /// Climbs from the test output folder to the first parent that holds GloamKnights.slnx. It runs
    /// as a static initialiser, so when no such folder exists the throw fails the tests of this
    /// class instead of letting them read wrong paths.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GloamKnights.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no GloamKnights.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_solution_of_the_test_command_has_no_project_that_needs_benchmark_packages_and_CI_builds_the_benches()
    {
        var projects = XDocument.Load(Path.Combine(Root, "GloamKnights.slnx")).Descendants("Project").Select(p => (string)p.Attribute("Path")!).ToList();
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(projects);
        foreach (var project in projects)
            Assert.DoesNotContain("BenchmarkDotNet", File.ReadAllText(Path.Combine(Root, project)));
        var ci = File.ReadAllText(Path.Combine(Root, ".ci", "run"));
        Assert.Contains("bench/Bench", ci);
        Assert.Contains("bench/BareWindow", ci);
    }

    [Fact]
    public void The_game_restores_only_the_base_runtime_pack_and_no_restore_warning_is_hidden()
    {
        var game = XDocument.Load(Path.Combine(Root, "src", "Game", "Game.csproj"));
        Assert.Equal("true", game.Descendants("DisableTransitiveFrameworkReferenceDownloads").Single().Value);
        string assets = Path.Combine(Root, "src", "Game", "obj", "project.assets.json");
        // The assets file is there only after a restore, so without it this check is skipped.
        if (File.Exists(assets)) Assert.DoesNotContain("Microsoft.AspNetCore.App.Runtime", File.ReadAllText(assets));

        var props = XDocument.Load(Path.Combine(Root, "Directory.Build.props"));
        // NuGet's restore codes, such as NU1603 and NU1701, begin with NU1, so one substring
        // covers them.
        foreach (var noWarn in props.Descendants("NoWarn")) Assert.DoesNotContain("NU1", noWarn.Value);
    }
}
