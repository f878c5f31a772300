using System.Text.RegularExpressions;

namespace Game.Tests.Quality;

/// <summary>
/// The house plan of the game's folders. Each folder stands on a floor; a folder may name any type of the floors
/// below its own. Naming a type of a floor above is a call upward, allowed only as a row of <see cref="Upward"/>,
/// which lists the types it may name: the calls between subsystems that the game's design itself names (the player's
/// calls to the HUD, the quest and achievement calls, the wallet, the ad requests…), and the few older reaches that
/// wait to be taken apart. A new call upward fails <see cref="SeamTests"/>.
/// </summary>
internal static partial class FolderEdges
{
    /// <summary>The floors from the bottom up (folders of <c>src/Game</c>; "." is the files at its root).</summary>
    public static readonly string[] Floors =
    {
        "foundation", "accessibility", "player", "enemies", "bosses", "world", "hud", "progression", "skin_editor",
        "dialogue", "front_end", "online", "ads", "scenes", "dev", "boot", ".",
    };

    // The types other subsystems call by the design's own names.
    private static readonly string[] Quests = { "QuestTracker", "QuestData", "Achievement_Manager" };

    /// <summary>The calls upward the house allows, and the types each may name.</summary>
    public static readonly (string From, string To, string[] Types)[] Upward =
    {
        // The player's named calls: hearts, hurt vignette, camera shake, experience bar, death and pause menus; the
        // dialogue box and the selectors that freeze it.
        ("player", "hud", new[] { "Heart_Manager", "VignetteEffect", "Canvas_Manager", "XPHud_Script", "DeathMenu_Manager", "Menu_Manager" }),
        ("player", "dialogue", new[] { "Dialogue_UI_Script" }),
        ("player", "progression", new[] { "Skin_Manager", "PetManager" }),
        // Kills, beaten bosses, food and raids count for the quests and achievements.
        ("enemies", "progression", Quests),
        ("bosses", "progression", Quests),
        ("world", "progression", Quests),
        // Camera shake, the pause menu's flag and the HUD kit for world labels.
        ("enemies", "hud", new[] { "Canvas_Manager", "Menu_Manager", "HudBuilder", "TextSize", "UiKit" }),
        ("bosses", "hud", new[] { "Audio_Manager", "Canvas_Manager", "TextSize", "UiKit" }),
        // The wallet, pop-ups, vignettes, music and the experience bar, reached from the level's pickups, stands,
        // doors and machines; the HUD kit for their panels.
        ("world", "hud", new[] { "Audio_Manager", "Canvas_Manager", "CoinHud_Script", "Currency", "Menu_Manager", "PopUpManager",
            "PopupCurrency", "VignetteEffect", "XPHud_Script", "Bobbing", "HudBuilder", "TextSize", "UiKit" }),
        // Chests a boss or a wave drops, the arena slots, the camera anchor.
        ("enemies", "world", new[] { "Chest_Script", "PickupTemplates", "WaveArenaSlot" }),
        ("bosses", "world", new[] { "BossArenaSlot", "Chest_Script", "FollowCameraObject_Script" }),
        // Characters start dialogues and cutscenes.
        ("world", "dialogue", new[] { "CutsceneCaller", "DialogueActivator_Script", "DialogueLibrary" }),
        // The menu stations open the selectors and quests; the pause menu waits for the dialogue box; the ad offers.
        ("hud", "progression", new[] { "Skin_Manager", "PetManager", "DailyQuestsManager" }),
        ("hud", "dialogue", new[] { "Dialogue_UI_Script" }),
        ("hud", "ads", new[] { "AdsManagement", "AdsOptions", "CoinOffer", "FakeLoadingScreen" }),
        // Ad requests, connectivity and downloads.
        ("progression", "ads", new[] { "AdsManagement" }),
        ("skin_editor", "ads", new[] { "AdsManagement" }),
        ("online", "ads", new[] { "AdsManagement", "FakeLoadingScreen" }),
        ("front_end", "ads", new[] { "AdsManagement", "AdsOptions" }),
        ("front_end", "online", new[] { "InternetChecker", "OnlineSettings", "SkinDownloader" }),
        ("progression", "online", new[] { "OnlineSettings", "SkinDownloader" }),
        // The skin selector opens the editor and reads the stored skins.
        ("progression", "skin_editor", new[] { "SkinEditorScene", "SkinExporter", "StoredSkinRead" }),
    };

    public static int FloorOf(string folder) => Array.IndexOf(Floors, folder);

    /// <summary>A call from one folder to another: the types of <see cref="To"/> that <see cref="From"/> names, with a file
    /// where each is named.</summary>
    public sealed record Edge(string From, string To, SortedDictionary<string, string> Types);

    /// <summary>Which folders name which folders' types, read from the source of <paramref name="root"/> (a folder whose
    /// sub-folders are the folders; its own files belong to "."). A type counts where the file can see it: its
    /// namespace is the file's own or an enclosing one, a using brings it in, or the name is written in full. Nested
    /// types, comments and texts do not count.</summary>
    public static List<Edge> Read(string root)
    {
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => SourceFile.Read(root, f)).ToList();
        var declared = new Dictionary<string, List<(string Namespace, string Folder)>>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (var t in f.TopLevelTypes)
            {
                if (!declared.TryGetValue(t, out var list)) declared[t] = list = new();
                list.Add((f.Namespace, f.Folder));
            }
        var edges = new Dictionary<(string, string), Edge>();
        foreach (var f in files)
            foreach (var token in f.Tokens)
            {
                var parts = token.Split('.');
                for (int k = 0; k < parts.Length; k++)
                {
                    if (!declared.TryGetValue(parts[k], out var owners)) continue;
                    string qualifier = string.Join('.', parts, 0, k);
                    foreach (var (ns, folder) in owners)
                    {
                        if (folder == f.Folder || !f.Sees(ns, qualifier)) continue;
                        if (!edges.TryGetValue((f.Folder, folder), out var edge)) edges[(f.Folder, folder)] = edge = new(f.Folder, folder, new(StringComparer.Ordinal));
                        edge.Types.TryAdd(parts[k], Path.GetRelativePath(root, f.Path));
                    }
                }
            }
        return edges.Values.OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal).ToList();
    }

    /// <summary>The edges that go up a floor.</summary>
    public static IEnumerable<Edge> Climbing(IEnumerable<Edge> edges) => edges.Where(e => FloorOf(e.From) < FloorOf(e.To));

    /// <summary>Pairs of folders that name each other.</summary>
    public static List<(string, string)> TwoWayPairs(IReadOnlyCollection<Edge> edges)
    {
        var set = edges.Select(e => (e.From, e.To)).ToHashSet();
        return set.Where(p => string.CompareOrdinal(p.From, p.To) < 0 && set.Contains((p.To, p.From))).OrderBy(p => p.From).ThenBy(p => p.To).ToList();
    }

    private sealed partial record SourceFile(string Path, string Folder, string Namespace, HashSet<string> Usings,
        List<string> TopLevelTypes, HashSet<string> Tokens)
    {
        public static SourceFile Read(string root, string path)
        {
            string rel = System.IO.Path.GetRelativePath(root, path);
            int slash = rel.IndexOfAny(new[] { '/', '\\' });
            string folder = slash < 0 ? "." : rel[..slash];
            string code = Literal().Replace(File.ReadAllText(path), m => m.Value.StartsWith('/') ? " " : "\"\"");
            var ns = NamespaceLine().Match(code);
            var usings = UsingLine().Matches(code).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
            var tops = new List<string>();
            int depth = 0;
            foreach (Match m in BraceOrDeclaration().Matches(code))
            {
                if (m.Value == "{") depth++;
                else if (m.Value == "}") depth--;
                else if (depth == 0) tops.Add(m.Groups[1].Value);
            }
            var tokens = DottedName().Matches(code).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);
            return new SourceFile(path, folder, ns.Success ? ns.Groups[1].Value : "", usings, tops, tokens);
        }

        /// <summary>The file can see a type of namespace <paramref name="ns"/> written after <paramref name="qualifier"/>.</summary>
        public bool Sees(string ns, string qualifier)
        {
            if (qualifier.Length > 0)
            {
                if (qualifier == ns) return true;
                // A partly written namespace, completed by the file's own or by a using.
                if (!ns.EndsWith("." + qualifier, StringComparison.Ordinal)) return false;
                ns = ns[..^(qualifier.Length + 1)];
            }
            return ns.Length == 0 || Usings.Contains(ns) || Namespace == ns || Namespace.StartsWith(ns + ".", StringComparison.Ordinal);
        }

        [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
        private static partial Regex NamespaceLine();

        [GeneratedRegex(@"^\s*using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
        private static partial Regex UsingLine();

        [GeneratedRegex(@"[{}]|\b(?:class|struct|interface|enum|record)\s+(?!class\b|struct\b)([A-Za-z_]\w*)")]
        private static partial Regex BraceOrDeclaration();

        [GeneratedRegex(@"\b[A-Za-z_][\w.]*\b")]
        private static partial Regex DottedName();
    }

    /// <summary>Comments, and string and character literals.</summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|\$?""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])'", RegexOptions.Singleline)]
    private static partial Regex Literal();
}
