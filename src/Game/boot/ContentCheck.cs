using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Audio.Synthesis;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Boot;

/// <summary>
/// <c>--check-content</c>: every file a run reads, read the way the run reads it — data files, fonts and texts,
/// every level map a scene loads (with its tilesets and their pictures), sprite sheets and their pictures,
/// animation graphs, sound effects and music. Each problem names its file; the count is the answer.
/// </summary>
public static class ContentCheck
{
    public static void Run(Runtime runtime, ContentProblems problems)
    {
        ContentStartup.CheckAll(runtime, problems);
        CheckLevels(runtime, problems);
        ContentIntegrity.CheckTilesetsMatchSheets(problems);
        ContentIntegrity.CheckSpriteSheets(problems);
        CheckAnimations(runtime, problems);
        CheckSounds(problems);
        Log.Info("Content: levels, tilesets, pictures, animations and sounds checked");
        problems.LogSummary();
    }

    /// <summary>Every map a scene loads must be there; each map in the folder is built and taken down again.</summary>
    private static void CheckLevels(Runtime runtime, ContentProblems problems)
    {
        Foundation.GameLayers.Name();   // as the level scene does, so the ground takes its layer
        foreach (var map in SceneCatalog.LevelMaps.Distinct())
            if (!File.Exists(ContentRoot.Resolve(map))) problems.Add(map, "", "does not exist, and a scene loads it");
        ContentIntegrity.CheckMaps(problems, runtime.Templates);
    }

    private static void CheckAnimations(Runtime runtime, ContentProblems problems)
    {
        var sheets = SpriteSheetCache.Of(runtime);
        string folder = ContentRoot.Resolve(ContentFolders.Animations);
        foreach (var name in AnimatorControllerCache.Of(runtime).ListAvailable())
        {
            string path = Path.Combine(folder, name + ".json");
            var found = new List<string>();
            try { AnimatorControllerLoader.Parse(File.ReadAllText(path), name, sheets.Get, found, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or AnimationGraphException)
            {
                found.Add(e.Message);
            }
            foreach (var p in found) problems.Add(ContentRoot.Describe(path), "", p);
        }
    }

    /// <summary>Sound effects are made as the game makes them; music tracks are read (the game renders them later,
    /// which takes seconds each).</summary>
    private static void CheckSounds(ContentProblems problems)
    {
        foreach (var (folder, render) in new[] { ("sounds", true), ("music", false) })
        {
            string dir = ContentRoot.Resolve(folder);
            if (!Directory.Exists(dir)) { problems.Add(folder, "", "the folder does not exist"); continue; }
            foreach (var path in Directory.GetFiles(dir, "*.*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) continue;
                var found = new List<string>();
                try
                {
                    if (render || path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) AudioLibrary.LoadFile(path, found);
                    else MusicTrack.Parse(File.ReadAllText(path), path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or AudioFormatException)
                {
                    found.Add(e.Message);
                }
                foreach (var p in found) problems.Add(ContentRoot.Describe(path), "", p);
            }
        }
    }
}
