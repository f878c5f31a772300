using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Game.Tests.Quality;

/// <summary>One place for each shared name and rule: tags and scenes are named in <c>GameTags</c> and <c>GameScenes</c>
/// (the game's code never writes a tag as a text or loads a scene by a number or a text of its own), and purchases
/// pay through the wallet's <c>TrySpend</c>.</summary>
public sealed partial class OnePlaceTests
{
    [Fact]
    public void Tags_and_scenes_are_named_through_GameTags_and_GameScenes()
    {
        var found = new List<string>();
        foreach (var file in GameSource())
        {
            string code = WithoutComments().Replace(File.ReadAllText(file), " ");
            foreach (Match m in LiteralNameUse().Matches(code))
                found.Add($"{Path.GetFileName(file)}: {m.Value}");
        }
        Assert.Empty(found);
    }

    [Fact]
    public void Every_purchase_pays_through_the_wallets_one_spend()
    {
        // "Check the balance, then add a negative amount" is the wallet's own rule (TrySpend), written once.
        var found = new List<string>();
        foreach (var file in GameSource().Where(f => Path.GetFileName(f) != "CoinHud_Script.cs"))
        {
            string code = WithoutComments().Replace(File.ReadAllText(file), " ");
            foreach (Match m in NegativeAdd().Matches(code)) found.Add($"{Path.GetFileName(file)}: {m.Value}");
        }
        Assert.Empty(found);
    }

    [Theory]
    [InlineData("if (other.CompareTag(\"Player\")) x();", true)]
    [InlineData("go.Tag = \"Vase\";", true)]
    [InlineData("var b = new GameObject(\"Body\") { Tag = \"Boss\" };", true)]
    [InlineData("GameObject.FindWithTag(\"Enemigo\");", true)]
    [InlineData("SceneManager.LoadScene(0);", true)]
    [InlineData("SceneManager.LoadScene(\"Ingame\");", true)]
    [InlineData("if (other.CompareTag(GameTags.Player)) x();", false)]
    [InlineData("SceneManager.LoadScene(GameScenes.Title);", false)]
    [InlineData("SceneManager.LoadScene(index);", false)]
    [InlineData("// CompareTag(\"Player\") in a comment", false)]
    public void The_check_sees_a_name_written_out(string line, bool seen)
    {
        string code = WithoutComments().Replace(line, " ");
        Assert.Equal(seen, LiteralNameUse().IsMatch(code));
    }

    private static IEnumerable<string> GameSource([CallerFilePath] string here = "")
    {
        string root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Game"));
        return Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    [GeneratedRegex(@"\bAdd(?:Coins|Gems)\(\s*-")]
    private static partial Regex NegativeAdd();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex WithoutComments();

    [GeneratedRegex(@"(?:CompareTag|FindWithTag|FindGameObjectsWithTag)\(\s*""[^""]*""|\bTag\s*=\s*""[^""]*""|LoadScene(?:Async)?\(\s*(?:""[^""]*""|\d+)\s*\)")]
    private static partial Regex LiteralNameUse();
}
