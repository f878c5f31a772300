/*
 * Tests the data records in two ways: the shipped files through their normal loaders, and small
 * broken JSON texts whose reported problems must name the file and field. Folder points the static
 * content root at a temporary folder for tests that need whole files, while others pass text
 * straight to DataFile.Parse. Checks within one file come from parsing, and links to other content
 * need ContentIntegrity.CheckReferences afterwards. The constructor collects log lines, and
 * Dispose undoes the listener, the override, the shared problems and the folder.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.Dialogue.Cutscenes;
using GloamKnights.Dialogue;
using GloamKnights.Foundation.Content;
using GloamKnights.Progression;

namespace Game.Tests.Content;

/// <summary>The records of skins, achievements, dialogues and cutscenes: what the shipped files hold, and how a
/// wrong file is reported.</summary>
public sealed class CollectionDataTests : IDisposable
{
    private readonly List<string> logged = new();
    /// <summary>
    /// Kept in a field so that Dispose can remove the very same delegate. Log is static and would
    /// otherwise go on calling this instance during later tests.
    /// </summary>
    private readonly Action<LogLine> listen;
    private DirectoryInfo? temp;

    public CollectionDataTests()
    {
        Log.ToConsole = false;
        listen = l => { lock (logged) logged.Add(l.Text); };
        Log.LineLogged += listen;
    }

    public void Dispose()
    {
        Log.LineLogged -= listen;
        // Put back before the folder is deleted, so that the content root does not point at a
        // missing folder. temp is null in tests that never called Folder.
        ContentRoot.SetOverride(null);
        ContentProblems.Shared.Clear();
        temp?.Delete(true);
    }

    /// <summary>Points the content folder at a fresh folder holding these files.</summary>
    private void Folder(params (string Path, string Text)[] files)
    {
        // Call this at most once in a test: a second call would replace temp, and the first folder
        // would stay on disk.
        temp = Directory.CreateTempSubdirectory("gloam-data-");
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(temp.FullName, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        ContentRoot.SetOverride(temp.FullName);
    }

    /// <summary>
    /// Flattens each problem to "file: field: message", the form that the expected strings below
    /// are written in.
    /// </summary>
    private static string[] Problems(ContentProblems problems) => problems.Items.Select(p => $"{p.File}: {p.Field}: {p.Message}").ToArray();

    [Fact]
    public void Built_in_skins_start_with_the_players_own_body_and_every_skin_fits_the_body()
    {
        var skins = SkinCatalogue.Load();
        Assert.NotNull(skins);
        Assert.Equal(("Caballero", "body_default", 0), (skins!.Skins[0].Name, skins.Skins[0].Sprite, skins.Skins[0].Price));
        var body = SpriteSheet.Load(ContentRoot.Resolve("sprites/player.json"))["body_default"];
        foreach (var skin in skins.Skins)
        {
            var sprite = SpriteSheet.Load(ContentRoot.Resolve(skin.SheetPath))[skin.Sprite];
            // Copying the skin's own X and Y into the body's rectangle leaves only width and
            // height to compare, since a skin may lie anywhere on its sheet. A different size or
            // pivot would shift the picture on the player.
            Assert.True(sprite.Rect == body.Rect with { X = sprite.Rect.X, Y = sprite.Rect.Y } && sprite.Pivot == body.Pivot,
                $"{skin.Name}: {sprite.Rect.Width}x{sprite.Rect.Height} pivot {sprite.Pivot}, the body is {body.Rect.Width}x{body.Rect.Height} pivot {body.Pivot}");
        }
        Assert.Equal(skins.Skins.Count, skins.Skins.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void Every_achievement_the_game_unlocks_is_listed_with_a_picture_of_its_own()
    {
        var list = AchievementList.Load();
        Assert.NotNull(list);
        foreach (var name in AchievementList.NamesUnlockedByTheGame) Assert.Contains(list!.Achievements, a => a.AchName == name);
        Assert.Equal(list!.Achievements.Count, list.Achievements.Select(a => a.Image).Distinct().Count());
    }

    [Fact]
    public void A_shared_picture_and_a_missing_unlock_name_are_problems_of_the_achievement_file()
    {
        var problems = new ContentProblems();
        // Both entries use picture 'a', and only the later one is reported, at index 1. '10
        // Oleadas' is present, so it must not be among the missing names, while 'Derrota a Fenn'
        // must be.
        DataFile.Parse<AchievementList>("""
            {"achievements":[{"achName":"10 Oleadas","image":"a"},{"achName":"Otro","image":"a"}]}
            """, AchievementList.FilePath, problems);
        var found = Problems(problems);
        Assert.Contains("data/achievements.json: achievements[1].image: 'a' is already the picture of achievements[0]; both would be stored, and unlocked, as one", found);
        Assert.Contains("data/achievements.json: achievements: has no entry 'Derrota a Fenn', which the game unlocks", found);
        Assert.DoesNotContain(found, f => f.Contains("'10 Oleadas', which"));
    }

    [Fact]
    public void Dialogues_link_their_responses_to_follow_ups_across_files()
    {
        var all = DialogueLibrary.Build(new ContentProblems());
        var greeting = all["anciana_saludo"];
        Assert.Equal(2, greeting.Dialogue.Length);
        Assert.True(greeting.HasResponses);
        Assert.Equal(new[] { "Enséñame.", "Claro que sí." }, greeting.Responses!.Select(r => r.ResponseText));
        var lessons = greeting.Responses![0].DialogueObject!;
        // The link must be the very object in the library, not an equal copy. That is what lets a
        // dialogue lead back to itself, as the second response does below.
        Assert.Same(all["anciana_lecciones"], lessons);
        Assert.Null(lessons.Responses![0].DialogueObject);           // "Gracias" ends the talk
        Assert.Same(lessons, lessons.Responses![1].DialogueObject);  // "again" plays the lessons again
        Assert.False(all["anciana_suerte"].HasResponses);
        Assert.Equal("herrero_saludo", DialogueLibrary.Get("herrero_saludo")!.name);
    }

    [Fact]
    public void A_response_to_an_unknown_dialogue_is_reported_and_ends_the_talk_and_a_repeated_id_keeps_the_first()
    {
        // The first file points forward to 'two', which only the second file defines, so links can
        // be resolved only after all files are read. The second file also repeats 'one' with
        // another line, which must not replace "Hola".
        Folder(("dialogues/a.json", """{"dialogues":[{"id":"one","lines":["Hola"],"responses":[{"text":"Sí","next":"two"},{"text":"No","next":"nowhere"}]}]}"""),
               ("dialogues/b.json", """{"dialogues":[{"id":"two","lines":["Adiós"]},{"id":"one","lines":["Otra"]}]}"""));
        var problems = new ContentProblems();
        var all = DialogueLibrary.Build(problems);
        ContentIntegrity.CheckReferences(problems, new HeadlessHost().Runtime.Templates, null);

        Assert.Equal(new[] { "Hola" }, all["one"].Dialogue);
        Assert.Same(all["two"], all["one"].Responses![0].DialogueObject);
        // An unknown target becomes null, the same value as a response with no follow-up, which is
        // why the talk simply ends.
        Assert.Null(all["one"].Responses![1].DialogueObject);
        Assert.Contains(logged, l => l.Contains("dialogues/a.json: dialogue 'one': the response \"No\" leads to 'nowhere'"));
        // Compares the whole sequence: no other problem may appear, and the repeated id must come
        // before the unknown reference.
        Assert.Equal(new[]
        {
            "dialogues/b.json: dialogues[1].id: dialogue 'one' is already defined in dialogues/a.json at dialogues[0].id",
            "dialogues/a.json: dialogues[0].responses[1].next: refers to the dialogue 'nowhere', which no data file defines",
        }, Problems(problems));
    }

    [Fact]
    public void The_intro_leads_into_the_game_and_the_outro_back_to_the_title_both_over_the_cutscene_music()
    {
        var list = CutsceneList.Load();
        Assert.NotNull(list);
        var intro = list!.Of(CutsceneType.Intro)!;
        var outro = list.Of(CutsceneType.Outro)!;
        Assert.Equal("Ingame", intro.NextScene);
        Assert.Equal("0", outro.NextScene);
        Assert.All(new[] { intro, outro }, c =>
        {
            Assert.NotEmpty(c.Steps);
            // The music library gives null for a track it cannot supply, so this proves that the
            // named track exists and loads.
            Assert.NotNull(MusicLibrary.Get(c.Music));
        });
    }

    /// <summary>
    /// Each row holds a JSON text and the problem it must cause, written without the file name,
    /// which the test puts in front.
    /// </summary>
    public static TheoryData<string, string> BrokenCutscenes => new()
    {
        { """{"cutscenes":[{"cutType":"Intro","steps":[],"nextScene":"Ingame"},{"cutType":"Intro","steps":[],"nextScene":"Ingame"}]}""",
          "cutscenes[1].cutType: Intro is already cutscenes[0]; only the first would ever play" },
        { """{"cutscenes":[{"cutType":"Outro","steps":[],"nextScene":"Nowhere"}]}""", "cutscenes[0].nextScene: 'Nowhere' is not a scene of the game" },
        { """{"cutscenes":[{"cutType":"Outro","steps":[],"nextScene":"Ingame","fadeDuration":-1}]}""", "cutscenes[0].fadeDuration: is -1, expected 0 to 5" },
        { """{"cutscenes":[{"cutType":"Outro","steps":[{"text":"x","image":""}],"nextScene":"Ingame"}]}""", "cutscenes[0].steps[0].image: must not be empty" },
        { """{"cutscenes":[{"cutType":"Final","steps":[],"nextScene":"Ingame"}]}""", "cutscenes[0].cutType: must be one of Intro, Outro" },
    };

    [Theory]
    [MemberData(nameof(BrokenCutscenes))]
    public void A_wrong_cutscene_is_a_problem_naming_the_field(string json, string expected)
    {
        var problems = new ContentProblems();
        DataFile.Parse<CutsceneList>(json, CutsceneList.FilePath, problems);
        // Looks for the text within the joined problems, so a row may cause further problems and a
        // message may go on after the expected part.
        Assert.Contains("data/cutscenes.json: " + expected, string.Join("\n", Problems(problems)));
    }

    [Fact]
    public void A_cutscene_naming_a_missing_track_or_picture_fails_the_integrity_check()
    {
        var problems = new ContentProblems();
        DataFile.Parse<CutsceneList>("""{"cutscenes":[{"cutType":"Intro","music":"noSuchTrack","steps":[{"text":"Hola","image":"nope"}],"nextScene":"Ingame"}]}""",
            CutsceneList.FilePath, problems);
        // Parsing sees only this file and cannot know which tracks and frames exist. No folder
        // override is set here, so the names are checked against the real content, whose cutscene
        // sheet exists but has no frame 'nope'.
        ContentIntegrity.CheckReferences(problems, new HeadlessHost().Runtime.Templates, null);
        var found = Problems(problems);
        Assert.Contains("data/cutscenes.json: cutscenes[0].music: names the music track 'noSuchTrack', which is not in music/", found);
        Assert.Contains("data/cutscenes.json: cutscenes[0].steps[0].image: the sheet 'sprites/cutscenes.json' has no frame 'nope'", found);
    }

    [Fact]
    public void Damaged_files_at_start_are_logged_by_file_and_field_and_the_game_goes_on_without_them()
    {
        // Three files are damaged in different ways: a price that is text, a file that is not JSON
        // and a tempo that the music loader refuses. The dialogue file is sound and must still
        // load, which shows that one bad file does not stop the others.
        Folder((SkinCatalogue.FilePath, """{"skins":[{"name":"Brasa","sprite":"skin_brasa","price":"mucho"}]}"""),
               (AchievementList.FilePath, "{ not json"),
               ("dialogues/a.json", """{"dialogues":[{"id":"one","lines":["Hola"]}]}"""),
               ("music/menuTheme.json", """{"tempo":9000,"instruments":{"a":{}},"patterns":{"p":{"a":"C4"}},"order":["p"]}"""));
        var host = new HeadlessHost();

        ContentStartup.Prepare(host.Runtime);

        // A damaged file makes its loader return null instead of throwing, so callers must be
        // ready for null.
        Assert.Null(SkinCatalogue.Load());
        Assert.Null(AchievementList.Load());
        Assert.Null(MusicLibrary.Get(MusicLibrary.MenuTheme));
        Assert.NotNull(DialogueLibrary.Get("one"));
        var log = string.Join("\n", logged);
        Assert.Contains("data/skins.json: skins[0].price: must be a whole number", log);
        Assert.Contains("data/achievements.json:", log);
        Assert.Contains("music/menuTheme.json cannot be used: Music track", log);
    }
}
