/*
 * Damages content files and checks that the resulting messages name the file and, where one can be
 * named, the field. The data-file theories take one file for each catalog entry, walk the record
 * type and the JSON together to a required member, and hand the damaged text to DataFile.Parse,
 * which adds to a problem list. The sound and animation tests damage fixed files and expect an
 * exception instead. The last two tests go through LevelLoader, with copies in a temporary folder,
 * and through the log.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Input;
using Engine.Tiled;
using GloamKnights.Foundation.Content;

namespace Game.Tests.Content;

/// <summary>
/// Every kind of content file, damaged three ways (a required field removed, a field of the wrong type, the file cut
/// in the middle): each gives a message that names the file and, where there is one, the field.
/// </summary>
public class ContentDamageTests
{
    public ContentDamageTests() => Log.ToConsole = false;

    /// <summary>
    /// Takes the first file of each catalog pattern, so a pattern that matches nothing gives no
    /// test case. The record type travels as its short name, and TypeOf looks it up again.
    /// </summary>
    public static IEnumerable<object[]> DataFiles() =>
        DataFile.Catalog().SelectMany(c => DataFile.Expand(c.Path).Take(1).Select(p => new object[] { c.Type.Name, p }));

    /// <summary>
    /// Returns the first catalog entry with this short name, so two record types of the same name
    /// in different namespaces could not be told apart.
    /// </summary>
    private static Type TypeOf(string name) => DataFile.Catalog().First(c => c.Type.Name == name).Type;

    /// <summary>
    /// The C# keyword "required" leaves RequiredMemberAttribute on the member, while [JsonRequired]
    /// is written by hand; either one counts.
    /// </summary>
    private static bool IsRequired(MemberInfo m) =>
        m.IsDefined(typeof(RequiredMemberAttribute)) || m.IsDefined(typeof(JsonRequiredAttribute));

    /// <summary>
    /// Expects a field or a property; another kind of member fails the cast.
    /// </summary>
    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// Gives the item type of an array or generic collection and null for anything else. The last
    /// type argument is taken, so List&lt;WeaponRecord&gt; gives WeaponRecord and a dictionary
    /// gives its value type.
    /// </summary>
    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string) ? t.GetGenericArguments()[^1] : null;

    /// <summary>
    /// Looks a key up without regard to case. With no match the default pair comes back, so the
    /// result is null.
    /// </summary>
    private static JsonNode? Child(JsonObject o, string name) =>
        o.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>The deepest required member reachable through first elements: (its object, its JSON key, its type).</summary>
    private static (JsonObject Owner, string Key, Type Type)? DeepestRequired(JsonObject node, Type type)
    {
        // The first required member that the file really holds decides the result: either
        // something deeper inside it or the member itself. Later members are not compared for
        // depth.
        foreach (var m in type.GetMembers(BindingFlags.Public | BindingFlags.Instance).Where(IsRequired))
        {
            // Keeps the key as the file spells it, because the caller indexes and removes with it
            // and JsonObject matches case by default.
            var key = node.FirstOrDefault(p => string.Equals(p.Key, m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? m.Name, StringComparison.OrdinalIgnoreCase)).Key;
            if (key is null) continue;
            var value = node[key];
            var mt = MemberType(m);
            // Goes into a list only through its first element, and only when that is an object.
            // For {"weapons":[{"name":"a"}]} the result is the first weapon object, the key "name"
            // and the type string.
            if (ElementType(mt) is { IsClass: true } et && et != typeof(string) && value is JsonArray { Count: > 0 } a && a[0] is JsonObject first
                && DeepestRequired(first, et) is { } deeper) return deeper;
            if (value is JsonObject inner && DeepestRequired(inner, mt) is { } nested) return nested;
            return (node, key, mt);
        }
        // Reached when the type has no required member or the file holds none of them; the theory
        // turns this into a failure.
        return null;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void A_data_file_missing_a_required_field_or_holding_a_wrong_type_names_the_file_and_the_field(string typeName, string path)
    {
        var type = TypeOf(typeName);
        // Comments and trailing commas are allowed in data files, so the plain JsonNode defaults
        // would throw here before anything was damaged.
        var root = JsonNode.Parse(File.ReadAllText(ContentRoot.Resolve(path)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var target = DeepestRequired(root, type);
        Assert.True(target is not null, $"{path} has no required field to remove: every data record should name what it cannot do without");
        var (owner, key, memberType) = target!.Value;

        var original = owner[key]!.DeepClone();
        owner.Remove(key);
        var problems = new ContentProblems();
        // The record type is known only at run time, so the generic Parse is closed over it by
        // reflection. The lookup goes by name alone and needs Parse to have a single public
        // overload.
        typeof(DataFile).GetMethod(nameof(DataFile.Parse))!.MakeGenericMethod(type).Invoke(null, new object?[] { root.ToJsonString(), path, problems });
        // A missing field is reported at the object that lacks it, so the key may stand in the
        // message and not in the field path. Case is ignored because the message can use the
        // member's name, such as 'Name' for the key "name".
        Assert.Contains(problems.Items, p => p.File == path && p.ToString().Contains(key, StringComparison.OrdinalIgnoreCase));

        // The same field with a value of the wrong type: a list where a text belongs, a text where anything else does.
        owner[key] = memberType == typeof(string) ? new JsonArray(1, 2) : JsonValue.Create("wrong");
        // A new list, so the problem from the removed field cannot satisfy the check for the wrong
        // type.
        problems = new ContentProblems();
        typeof(DataFile).GetMethod(nameof(DataFile.Parse))!.MakeGenericMethod(type).Invoke(null, new object?[] { root.ToJsonString(), path, problems });
        // A wrong value does have a place in the file, so here the field path itself must hold the
        // key.
        Assert.Contains(problems.Items, p => p.File == path && p.Field.Contains(key, StringComparison.OrdinalIgnoreCase));
        owner[key] = original;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void A_data_file_cut_in_the_middle_names_the_file(string typeName, string path)
    {
        string text = File.ReadAllText(ContentRoot.Resolve(path));
        var problems = new ContentProblems();
        // Where the cut falls depends on the file, so the check asks for the file name and no
        // field.
        typeof(DataFile).GetMethod(nameof(DataFile.Parse))!.MakeGenericMethod(TypeOf(typeName)).Invoke(null, new object?[] { text[..(text.Length / 2)], path, problems });
        Assert.Contains(problems.Items, p => p.File == path);
    }

    // --- the engine's own formats ---------------------------------------------------------------------------------

    private static string Damage(string json, string how) => how switch
    {
        "cut" => json[..(json.Length / 2)],
        _ => json,
    };

    [Theory]
    [InlineData("sounds/Grab.json", "missing")]
    [InlineData("sounds/Grab.json", "wrong")]
    [InlineData("sounds/Grab.json", "cut")]
    public void A_damaged_sound_names_its_file(string path, string how)
    {
        var node = JsonNode.Parse(File.ReadAllText(ContentRoot.Resolve(path)))!.AsObject();
        var layer = Child(node, "layers")!.AsArray()[0]!.AsObject();
        // Finds the key as the file spells it; First throws if the layer has no wave, so the test
        // cannot pass without damaging anything.
        string waveKey = layer.First(p => string.Equals(p.Key, "wave", StringComparison.OrdinalIgnoreCase)).Key;
        if (how == "missing") layer.Remove(waveKey);
        if (how == "wrong") layer[waveKey] = 3;
        // "missing" and "wrong" have already changed the node; Damage shortens the text only for
        // "cut".
        string json = Damage(node.ToJsonString(), how);

        var e = Assert.Throws<AudioFormatException>(() => SoundDefinition.Parse(json, path));
        Assert.Contains(path, e.Message);
        if (how != "cut") Assert.Contains("wave", e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("wrong")]
    [InlineData("cut")]
    public void A_damaged_animation_graph_names_its_file(string how)
    {
        string file = ContentRoot.Resolve("animations/player.json");
        var node = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        if (how == "missing") node.Remove("states");
        if (how == "wrong") node["states"] = "walk";
        string json = Damage(node.ToJsonString(), how);

        // The loader is given the resolved path as its file, so the message must hold that full
        // path and not the graph's name "player".
        var e = Assert.Throws<AnimationGraphException>(() => AnimatorControllerLoader.Parse(json, "player", _ => null, file: file));
        Assert.Contains(file, e.Message);
        if (how != "cut") Assert.Contains("states", e.Message);
    }

    [Fact]
    public void A_tileset_that_lost_its_tiles_list_is_reported_by_the_level_it_leaves_without_ground()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gk-tileset-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var tileset = JsonNode.Parse(File.ReadAllText(ContentRoot.Resolve("levels/world1.tsj")))!.AsObject();
            tileset.Remove("tiles");
            // The tileset is written to another folder, where a relative picture path would no
            // longer lead to the picture.
            tileset["image"] = ContentRoot.Resolve("sprites/tiles/world1.png");
            File.WriteAllText(Path.Combine(dir, "world1.tsj"), tileset.ToJsonString());
            File.Copy(ContentRoot.Resolve("levels/dev_room.tmj"), Path.Combine(dir, "room.tmj"));
            var map = new TiledReader().ReadMap(Path.Combine(dir, "room.tmj"));
            // Shows that the reader accepts a tileset without tiles, so the report has to come
            // from LevelLoader.
            Assert.Empty(map.Tilesets.SelectMany(t => t.Tileset.Tiles));

            new Engine.Hosting.HeadlessHost();
            var problems = new ContentProblems();
            LevelLoader.Load(Path.Combine(dir, "room.tmj"), problems);

            Assert.Contains(problems.Items, p => p.File.EndsWith("world1.tsj") && p.Field == "tiles" && p.Message.Contains("no ground"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_binding_whose_name_is_a_number_is_reported_with_the_file()
    {
        var lines = new List<string>();
        void Collect(LogLine l) => lines.Add(l.Text);
        // The log event is static, so the handler is taken off in the finally block; otherwise it
        // would go on collecting lines from later tests.
        Log.LineLogged += Collect;
        try
        {
            InputActionJson.Read("""{ "name": 7, "maps": [ { "name": "Player", "actions": [ { "name": "Jump", "type": "Button" } ], "bindings": [ { "name": 5, "path": "<Keyboard>/space", "action": "Jump" } ] } ] }""", "input/player_controls.json");
        }
        finally { Log.LineLogged -= Collect; }
        // The input has two numeric names, 7 at the top and 5 in the binding, and each must give a
        // line. The map's and the action's names are texts and give none.
        Assert.Equal(2, lines.Count(l => l.Contains("input/player_controls.json") && l.Contains("\"name\" must be a text")));
    }
}
