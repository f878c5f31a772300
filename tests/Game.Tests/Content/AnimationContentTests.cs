/*
 * Checks the animation graphs and sprite sheets by loading the real content, then by showing it in
 * the viewer scene, and last by creating each registered template. Host supplies a HUD host whose
 * sheet and graph caches point at the content folder, and the tests take their expected counts and
 * names from those caches instead of fixed numbers. Faults are gathered in lists and asserted once
 * at the end, so a single run reports them together.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Boot;
using GloamKnights.Dev;

namespace Game.Tests.Content;

/// <summary>The animation graphs and sprite sheets in the content folder, and the viewer that shows them.</summary>
public sealed class AnimationContentTests
{
    // The viewer's jukebox makes the run-long sound services; this host removes them at the end.
    private static Game.Tests.Hud.HudHost Host()
    {
        Log.ToConsole = false;
        var host = new Game.Tests.Hud.HudHost();
        // The caches belong to the runtime, so each new host needs its folders set before anything
        // is loaded through them.
        SpriteSheetCache.Of(host.Runtime).Folder = ContentRoot.Resolve("sprites");
        AnimatorControllerCache.Of(host.Runtime).Folder = ContentRoot.Resolve("animations");
        return host;
    }

    [Fact]
    public void Every_graph_loads_cleanly_with_every_sprite_it_names()
    {
        using var host = Host();
        var sheets = SpriteSheetCache.Of(host.Runtime);
        var names = AnimatorControllerCache.Of(host.Runtime).ListAvailable();
        // Names are paths below the folder without the extension, which is how the file path is
        // built below. This check also stops an empty listing from passing the test with nothing
        // examined.
        Assert.Contains("props/lantern", names);
        var problems = new List<string>();
        foreach (var name in names)
        {
            var text = File.ReadAllText(ContentRoot.Resolve("animations/" + name + ".json"));
            // Parsed here rather than fetched from the cache, so that the loader's own complaints
            // land in the same list as the frames without a picture.
            var graph = AnimatorControllerLoader.Parse(text, name, sheets.Get, problems);
            foreach (var state in graph.States)
                if (state.Clip is { } clip)
                    for (int i = 0; i < clip.Sprites.Length; i++)
                        if (clip.Sprites[i] is null) problems.Add($"{name}: {state.Name} frame {i} has no picture");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Viewer_shows_every_frame_and_plays_every_state()
    {
        using var host = Host();
        var sheets = SpriteSheetCache.Of(host.Runtime);
        var graphs = AnimatorControllerCache.Of(host.Runtime);
        int frames = sheets.ListAvailable().Sum(n => sheets.Get(n)?.Count ?? 0);
        int states = graphs.ListAvailable().Sum(n => graphs.Get(n)?.States.Count ?? 0);
        // States that only move a part (a weapon's swing curves) have no frames of their own to show.
        int drawnStates = graphs.ListAvailable().Sum(n => graphs.Get(n)?.States.Count(s => s.Clip?.Sprites.Any(f => f is not null) == true) ?? 0);

        host.Host.LoadScene(SheetViewerScene.Name, SheetViewerScene.Build);
        host.Step(30);

        var renderers = GameObject.FindObjectsOfType<SpriteRenderer>();
        var animators = GameObject.FindObjectsOfType<Animator>();
        // The viewer draws each frame once as a still and each state with pictures once as an
        // animation. A sheet of 4 frames and a graph of 2 states, one without pictures, would give
        // 4 + 1 = 5 drawn renderers but 2 animators.
        Assert.Equal(frames + drawnStates, renderers.Count(r => r.Sprite is not null));
        Assert.Equal(states, animators.Count);
        Assert.All(animators, a => Assert.True(a.HasController));
        var labels = GameObject.FindObjectsOfType<Engine.UI.Text>().Select(t => t.Value).ToHashSet();
        Assert.Contains("lantern_glow", labels);
        Assert.Contains("props/lantern: Flicker", labels);
    }

    [Fact]
    public void Viewer_plays_the_menu_theme_first_and_steps_through_every_track_with_n_and_m()
    {
        using var host = Host();
        var devices = new Engine.Input.InjectedDevices(host.Runtime);
        host.Host.LoadScene(SheetViewerScene.Name, SheetViewerScene.Build);
        host.Step(2);
        var names = GloamKnights.Foundation.Content.MusicLibrary.Names();
        string Playing()
        {
            // The new clip is read only after the fade is over, with 5 steps to spare. The count
            // takes 60 steps as a second, so a fade of 0.5 seconds would give 35 steps.
            host.Step((int)(ViewerJukebox.FadeSeconds * 60) + 5);
            return GloamKnights.Hud.Audio.Audio_Manager.Instance!.backgroundMusicSource!.Clip!.Name;
        }
        Assert.Equal("menuTheme", Playing());
        var label = GameObject.FindObjectsOfType<Engine.UI.Text>().Single(t => t.Value.StartsWith("Music: "));
        Assert.Equal($"Music: menuTheme ({names.ToList().IndexOf("menuTheme") + 1} of {names.Count}). N, M: change", label.Value);

        var heard = new List<string>();
        // As many presses as there are tracks, so the walk must wrap round the end of the list and
        // finish on the track it began with.
        for (int i = 0; i < names.Count; i++)
        {
            devices.Tap(Microsoft.Xna.Framework.Input.Keys.M);
            heard.Add(Playing());
        }
        // With the tracks a, menuTheme and z, the expected order is z, a, menuTheme: those after
        // the theme, those before it, then the theme itself.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal).SkipWhile(n => n != "menuTheme").Skip(1)
            .Concat(names.TakeWhile(n => n != "menuTheme")).Append("menuTheme"), heard);
        devices.Tap(Microsoft.Xna.Framework.Input.Keys.N);
        // One step back from the theme. Adding the count before the remainder keeps the index from
        // going negative: at index 0 of 3 tracks, (0 - 1 + 3) % 3 = 2, the last one.
        Assert.Equal(names[(names.ToList().IndexOf("menuTheme") - 1 + names.Count) % names.Count], Playing());
        Assert.True(GloamKnights.Hud.Audio.Audio_Manager.Instance!.backgroundMusicSource!.IsPlaying);
    }

    [Fact]
    public void Every_animation_event_of_every_template_has_a_receiver_on_the_animated_object()
    {
        using var host = Host();
        // The override is static and outlives this host, so the finally block must clear it even
        // when loading fails.
        GloamKnights.Foundation.Content.ContentRoot.SetOverride(GloamKnights.Foundation.Content.ContentRoot.FindRepositoryContent());
        var missing = new List<string>();
        int events = 0;
        try
        {
            host.Host.LoadScene("templates", _ =>
            {
                GameLayers.Name();
                var templates = Runtime.Current.Templates;
                GloamKnights.Foundation.Content.TemplateCatalog.RegisterAll(templates);
                GloamKnights.Foundation.Content.ContentFolders.Use(Runtime.Current);
                float x = 0;
                // Sorted by ordinal so that each run creates them in the same order, and copied so
                // that the loop does not walk the live collection. Each object stands 20 units
                // from the last, at 20, 40, 60 and so on, to keep them apart.
                foreach (var name in templates.Names.OrderBy(n => n, StringComparer.Ordinal).ToArray())
                    templates.Instantiate(templates.Get(name)!, new Microsoft.Xna.Framework.Vector2(x += 20, 50), 0f, null);
            });
            host.Step(2); // graphs are given to the animators as the objects wake and start
            foreach (var animator in GameObject.FindObjectsOfType<Animator>(includeInactive: true))
            {
                // Only components on the animator's own object count as receivers. A matching
                // method on a parent or child does not help.
                var components = animator.GameObject.Components;
                foreach (var state in animator.Controller?.States ?? new List<AnimatorState>())
                    foreach (var e in state.Clip?.Events ?? Array.Empty<AnimationEvent>())
                    {
                        events++;
                        if (!components.Any(c => Receives(c.GetType(), e.Function)))
                            missing.Add($"template {animator.Transform.Root.GameObject.Name}: {animator.Controller!.Name} state {state.Name}: '{e.Function}' has no receiver on '{animator.GameObject.Name}'");
                    }
            }
        }
        finally { GloamKnights.Foundation.Content.ContentRoot.SetOverride(null); }
        // Without this the test would pass if no template had a controller or no clip had events.
        Assert.True(events > 0, "no template plays an animation with events");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    // The signatures the animator calls: no parameter, or one int, float or string.
    private static bool Receives(Type type, string function) => type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
        .Any(m => m.Name == function && m.GetParameters() is var ps && (ps.Length == 0 || ps.Length == 1 && (ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(string))));
}
