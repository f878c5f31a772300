using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Game.Tests.Quality;

/// <summary>
/// The seams between folders stay open: the engine's core names nothing of its physics (the physics world plugs in
/// as a module and contacts reach behaviours through listener interfaces), and the player reaches the HUD only
/// through the calls the game's design gives it (hearts, hurt vignette, camera shake, experience bar, death and
/// pause menus). Above those, the game's folders keep the house plan of <see cref="FolderEdges"/>: a folder names
/// the floors below it, and above it only the calls the plan lists. Read from the source, so a new reach-through
/// fails here rather than in a code review.
/// </summary>
public sealed partial class SeamTests
{
    /// <summary>The HUD classes the player calls by name: <c>heartManager.DrawHearts()</c>,
    /// <c>VignetteEffect.HurtEffect()</c>, <c>Canvas_Manager.SacudirCamara</c>, <c>XPHud_Script.UpdateXP()</c>,
    /// <c>DeathMenu_Manager.ShowMenu()</c>, <c>Menu_Manager.Reiniciar()</c> and <c>PauseFunction()</c>.</summary>
    private static readonly string[] HudNamedForThePlayer =
        { "Heart_Manager", "VignetteEffect", "Canvas_Manager", "XPHud_Script", "DeathMenu_Manager", "Menu_Manager" };

    [Fact]
    public void The_engine_core_names_nothing_of_physics()
    {
        var physicsTypes = TypesDeclaredIn(Source("src/Engine/Physics"));
        var found = Uses(Source("src/Engine/Core"), physicsTypes);
        foreach (var file in Source("src/Engine/Core"))
            if (Code(file).Contains("Engine.Physics", StringComparison.Ordinal)) found.Add($"{Path.GetFileName(file)}: Engine.Physics");
        Assert.Empty(found);
    }

    [Fact]
    public void The_player_names_of_the_hud_only_the_classes_it_calls()
    {
        var hudTypes = TypesDeclaredIn(Source("src/Game/hud"));
        hudTypes.ExceptWith(HudNamedForThePlayer);
        Assert.Empty(Uses(Source("src/Game/player"), hudTypes));
    }

    [Fact]
    public void Every_game_folder_has_its_floor()
    {
        var folders = Directory.GetDirectories(Path.Combine(Root(), "src/Game"))
            .Where(d => Directory.GetFiles(d, "*.cs", SearchOption.AllDirectories).Any(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")))
            .Select(Path.GetFileName).Where(n => n is not ("obj" or "bin")).ToList();
        var unplaced = folders.Where(f => FolderEdges.FloorOf(f!) < 0).ToList();
        Assert.Empty(unplaced);
    }

    [Fact]
    public void A_folder_names_above_its_floor_only_the_calls_the_house_plan_allows()
    {
        var allowed = FolderEdges.Upward.ToDictionary(u => (u.From, u.To), u => u.Types.ToHashSet(StringComparer.Ordinal));
        var found = new List<string>();
        foreach (var edge in FolderEdges.Climbing(FolderEdges.Read(Path.Combine(Root(), "src/Game"))))
        {
            allowed.TryGetValue((edge.From, edge.To), out var types);
            foreach (var (type, file) in edge.Types)
                if (types is null || !types.Contains(type)) found.Add($"{file}: {edge.From} -> {edge.To} {type}");
        }
        Assert.Empty(found);
    }

    [Fact]
    public void The_house_plan_reads_calls_the_way_the_compiler_sees_them()
    {
        // "low" stands below "high": a type of "high" seen through a using, or written in full, is a call upward;
        // a nested type of the same name, a comment, a text, or a type the file cannot see are not.
        var dir = Directory.CreateTempSubdirectory("gk-floors");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "low"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "high"));
            File.WriteAllText(Path.Combine(dir.FullName, "high", "H.cs"), "namespace G.High;\npublic class Menu { public class Row { } }\npublic class Other { }\n");
            File.WriteAllText(Path.Combine(dir.FullName, "low", "A.cs"), "using G.High;\nnamespace G.Low;\nclass A { Menu m; }\n");
            File.WriteAllText(Path.Combine(dir.FullName, "low", "B.cs"), "namespace G.Low;\nclass B { G.High.Other o; }\n");
            File.WriteAllText(Path.Combine(dir.FullName, "low", "C.cs"), "namespace G.Low;\nclass C { Row r; Menu n; string s = \"Other\"; } // Other\n");
            var edges = FolderEdges.Read(dir.FullName);
            var edge = Assert.Single(edges);
            Assert.Equal(("low", "high"), (edge.From, edge.To));
            Assert.Equal(new[] { "Menu", "Other" }, edge.Types.Keys);
            Assert.Equal(Path.Combine("low", "A.cs"), edge.Types["Menu"]);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_seam_check_sees_a_reach_through()
    {
        // The reader itself: a hud type named in code is found, one named only in a comment or a text is not.
        var dir = Directory.CreateTempSubdirectory("gk-seam");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "A.cs"), "class A { void F() { UiKit.Label(null); } }\n// UiKit in a comment\n");
            File.WriteAllText(Path.Combine(dir.FullName, "B.cs"), "class B { string s = \"UiKit\"; }\n");
            var found = Uses(Directory.GetFiles(dir.FullName), new HashSet<string> { "UiKit" });
            Assert.Equal(new[] { "A.cs: UiKit" }, found);
        }
        finally { dir.Delete(true); }
    }

    // --- reading the source ------------------------------------------------------------------------------------------

    private static string Root([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static string[] Source(string folder) =>
        Directory.GetFiles(Path.Combine(Root(), folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();

    private static HashSet<string> TypesDeclaredIn(IEnumerable<string> files)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (Match m in Declaration().Matches(Code(f))) names.Add(m.Groups[1].Value);
        return names;
    }

    private static List<string> Uses(IEnumerable<string> files, HashSet<string> names)
    {
        var found = new List<string>();
        foreach (var f in files)
            foreach (var name in Identifier().Matches(Code(f)).Select(m => m.Value).Distinct().Where(names.Contains))
                found.Add($"{Path.GetFileName(f)}: {name}");
        return found;
    }

    /// <summary>The file without comments and string or character literals.</summary>
    private static string Code(string file) => Literal().Replace(File.ReadAllText(file), m => m.Value.StartsWith('/') ? " " : "\"\"");

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|\$?""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Singleline)]
    private static partial Regex Literal();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?!class\b|struct\b)([A-Za-z_]\w*)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Identifier();
}
