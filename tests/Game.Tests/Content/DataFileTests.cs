/*
 * Tests how DataFile turns JSON into records and what it reports for bad input, with small record
 * types declared here. Parsing reports faults it can see in the one file, such as a wrong type or
 * a value out of range. What a record's Validate declares about names, pictures, sounds, templates
 * and texts is kept in the ContentProblems, and ContentIntegrity.CheckReferences judges it after
 * the files are parsed. Tests that need files on disk use temporary ones, and those that override
 * the content root set it back before they delete the folder.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace Game.Tests.Content;

/// <summary>
/// A wrong kind is answered with these names in this order, and BrokenFiles expects that exact
/// text.
/// </summary>
public enum WeaponKind { Sword, Axe }

/// <summary>A data record of the kind features define: required members, nested records, references.</summary>
public sealed class WeaponFile : IValidatable
{
    public required List<WeaponRecord> Weapons { get; init; }

    /// <summary>
    /// Runs each record's Validate under a path such as "weapons[0]"; a null element is reported as
    /// "is null" at that path.
    /// </summary>
    public void Validate(DataCheck check) => check.ValidateEach(Weapons, "weapons");
}

/// <summary>
/// Only Name is required. The other members have defaults that raise no problem, so a weapon with
/// nothing but a name is valid.
/// </summary>
public sealed class WeaponRecord : IValidatable
{
    public required string Name;
    public int Damage;
    public WeaponKind Kind;
    public string Sprite = "";
    public string Sound = "";
    public string Template = "";
    /// <summary>
    /// Null means that the weapon has no dialogue, and it is not reported as a broken reference.
    /// </summary>
    public string? Dialogue;
    public string Title = "";
    public string Icon = "";

    /// <summary>
    /// The field names given here are the JSON spellings and are joined to the record's path, as in
    /// "weapons[0].damage". The range is inclusive and is reported during parsing, as is an empty
    /// name; a repeated name or a broken reference waits for CheckReferences. The reference test
    /// expects the findings for one weapon in the order of these calls.
    /// </summary>
    public void Validate(DataCheck check)
    {
        check.Frame("icon", "sprites/icons.json", Icon);
        check.RequireRange(Damage, 0, 99, "damage");
        check.Defines("weapon", "name", Name);
        check.Picture("sprite", Sprite);
        check.Sound("sound", Sound);
        check.Template("template", Template);
        check.Refers("dialogue", "dialogue", Dialogue);
        check.Text("title", Title);
    }
}

/// <summary>
/// Supplies the definitions that WeaponRecord.Dialogue refers to: both sides use the kind
/// "dialogue", so the id "intro" satisfies a weapon that names "intro".
/// </summary>
public sealed class DialogueFile : IValidatable
{
    public required string Id;
    public void Validate(DataCheck check) => check.Defines("dialogue", "id", Id);
}

public class DataFileTests
{
    public DataFileTests() => Log.ToConsole = false;

    /// <summary>
    /// Each row holds the JSON, the expected field path and a part of the message. A missing field
    /// is reported at its record, since it has no place of its own in the file. The text cut after
    /// a comma is reported at weapons[1], the element the parser was about to read. A bare null is
    /// valid JSON without a record, so its path is empty.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { """{"weapons":[{"name":"a","damage":"lots"}]}""", "weapons[0].damage", "must be a whole number (line 1)" },
        { """{"weapons":[{"name":"a","dmg":1}]}""", "weapons[0].dmg", "'dmg' is not a field of WeaponRecord" },
        { """{"weapons":[{"damage":1}]}""", "weapons[0]", "misses the required field(s) 'Name'" },
        { """{"weapons":[{"name":null}]}""", "weapons[0].name", "must not be null" },
        { """{"weapons":[{"name":"a","kind":"Spear"}]}""", "weapons[0].kind", "must be one of Sword, Axe" },
        { """{"weapons":[{"name":"a","damage":500}]}""", "weapons[0].damage", "is 500, expected 0 to 99" },
        { """{"weapons":[null]}""", "weapons[0]", "is null" },
        { """{"weapons":[{"name":"a"},""", "weapons[1]", "line 1" },
        { "null", "", "is empty" },
        { """{"weapons":{"name":"a"}}""", "weapons", "must be a list" },
        { """{"weapons":[{"name":""}]}""", "weapons[0].name", "must not be empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Problems_name_the_file_and_the_field(string json, string field, string message)
    {
        var problems = new ContentProblems();
        // The path is only a label here, as Parse works on the text it is given.
        DataFile.Parse<WeaponFile>(json, "data/weapons.json", problems);

        // Exactly one problem is allowed, so a fault must not bring further reports after it.
        var p = Assert.Single(problems.Items);
        Assert.Equal("data/weapons.json", p.File);
        Assert.Equal(field, p.Field);
        Assert.Contains(message, p.Message);
        // System.Text.Json adds its own "Path: ..." to its messages; that must be cut off, because
        // Field already gives the place.
        Assert.DoesNotContain("Path:", p.Message);
    }

    [Fact]
    public void A_good_file_loads_with_comments_trailing_commas_any_case_and_enum_names()
    {
        var problems = new ContentProblems();
        var file = DataFile.Parse<WeaponFile>("""
            // the starting weapons
            { "Weapons": [ { "name": "Espada", "DAMAGE": 3, "kind": "Axe", }, ] }
            """, "data/weapons.json", problems);

        Assert.Empty(problems.Items);
        var w = Assert.Single(file!.Weapons);
        Assert.Equal(("Espada", 3, WeaponKind.Axe), (w.Name, w.Damage, w.Kind));
    }

    [Fact]
    public void Files_load_by_record_type_for_the_catalog()
    {
        var path = Path.Combine(Path.GetTempPath(), $"gloam-weapons-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{"weapons":[{"name":"Hacha","damage":4}]}""");
        try
        {
            var problems = new ContentProblems();
            // This overload takes the type as a value and returns an object, so IsType checks that
            // the record really has the type asked for.
            var file = Assert.IsType<WeaponFile>(DataFile.Load(typeof(WeaponFile), path, problems));
            Assert.Equal("Hacha", file.Weapons[0].Name);
            Assert.Empty(problems.Items);
            Assert.All(DataFile.Catalog(), entry => Assert.True(entry.Type.GetConstructor(Type.EmptyTypes) is not null || entry.Type.IsClass));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_one_problem_and_no_record()
    {
        var problems = new ContentProblems();
        // The load must not throw: null together with one problem is how a missing file is
        // answered.
        Assert.Null(DataFile.Load<WeaponFile>(Path.Combine(Path.GetTempPath(), "gloam-no-such-file.json"), problems));
        Assert.Contains("missing", Assert.Single(problems.Items).Message);
    }

    [Fact]
    public void Problems_are_logged_as_they_are_found()
    {
        var lines = new List<LogLine>();
        void OnLine(LogLine l) => lines.Add(l);
        Log.LineLogged += OnLine;
        // The list is thrown away because the log line is what counts. Damage -1 lies just below
        // the allowed range and gives one problem, hence one line.
        try { DataFile.Parse<WeaponFile>("""{"weapons":[{"name":"a","damage":-1}]}""", "data/w.json", new ContentProblems()); }
        finally { Log.LineLogged -= OnLine; }
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("data/w.json: weapons[0].damage:", line.Text);
    }

    [Fact]
    public void References_are_checked_against_files_templates_definitions_and_the_font()
    {
        var host = new HeadlessHost();
        // The builder does nothing, as the check only asks whether the name "Sword" is registered.
        host.Runtime.Templates.Register("Sword", _ => { });
        var problems = new ContentProblems();
        var dir = Directory.CreateTempSubdirectory("gloam-content-");
        try
        {
            ContentRoot.SetOverride(dir.FullName);
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sprites"));
            // One byte is enough for this picture and for the sound: the first weapon refers to
            // both and raises no problem, so neither is decoded. The icon sheet's picture below is
            // a real PNG.
            File.WriteAllBytes(Path.Combine(dir.FullName, "sprites", "sword.png"), new byte[] { 1 });
            File.WriteAllBytes(Path.Combine(dir.FullName, "hit.wav"), new byte[] { 1 });
            ImageCodec.SavePng(new Texture(4, 4), Path.Combine(dir.FullName, "sprites", "icons.png"));
            File.WriteAllText(Path.Combine(dir.FullName, "sprites", "icons.json"), """{"image":"icons.png","frames":[{"name":"sword","x":0,"y":0,"w":4,"h":4}]}""");
            DataFile.Parse<DialogueFile>("""{"id":"intro"}""", "dialogues/intro.json", problems);
            DataFile.Parse<WeaponFile>("""
                {"weapons":[
                  {"name":"good","sprite":"sprites/sword.png","sound":"hit.wav","template":"Sword","dialogue":"intro","title":"¡Sí!","icon":"sword"},
                  {"name":"bad","icon":"axe","sprite":"sprites/axe.png","sound":"sprites/sword.png","template":"Axe","dialogue":"outro","title":"Ωmega"},
                  {"name":"good"}
                ]}
                """, "data/weapons.json", problems);
            // Parsing has only collected the references; even the broken ones and the repeated
            // name are not reported until CheckReferences runs.
            Assert.Empty(problems.Items);

            // The predicate takes the place of a font that can draw everything below U+0100. The
            // characters ¡ (U+00A1) and í (U+00ED) pass, while Ω (U+03A9) does not.
            ContentIntegrity.CheckReferences(problems, host.Runtime.Templates, c => c < 0x100);

            var found = problems.Items.Select(p => $"{p.Field}: {p.Message}").ToArray();
            // The order is part of the check: the repeated name in weapons[2] comes before the
            // broken references of weapons[1].
            Assert.Equal(new[]
            {
                "weapons[2].name: weapon 'good' is already defined in data/weapons.json at weapons[0].name",
                "weapons[1].icon: the sheet 'sprites/icons.json' has no frame 'axe'",
                "weapons[1].sprite: 'sprites/axe.png' does not exist",
                "weapons[1].sound: 'sprites/sword.png' is not a .wav or .ogg file",
                "weapons[1].template: names the unknown template 'Axe'",
                "weapons[1].dialogue: refers to the dialogue 'outro', which no data file defines",
                "weapons[1].title: uses characters the pixel font lacks: 'Ω' (U+03A9)",
            }, found);
        }
        finally
        {
            ContentRoot.SetOverride(null);
            dir.Delete(true);
        }
    }

    [Fact]
    public void Content_paths_are_named_relative_to_the_content_folder()
    {
        var dir = Directory.CreateTempSubdirectory("gloam-content-");
        try
        {
            ContentRoot.SetOverride(dir.FullName);
            Assert.Equal(dir.FullName, ContentRoot.Path);
            // Describe undoes Resolve for a path inside the content folder, with forward slashes
            // on every platform.
            Assert.Equal("levels/a.tmj", ContentRoot.Describe(ContentRoot.Resolve("levels/a.tmj")));
            // GetFullPath folds the ".." away, which leaves a path beside the content folder. Such
            // a path is described in full.
            var outside = Path.GetFullPath(Path.Combine(dir.FullName, "..", "elsewhere.json"));
            Assert.Equal(outside, ContentRoot.Describe(outside));
        }
        finally
        {
            ContentRoot.SetOverride(null);
            dir.Delete(true);
        }
    }
}
