/*
 * Converts between JSON text and an InputActionAsset. Read parses the text and hands the entries
 * of "maps" to ReadMap and those of "controlSchemes" to ReadScheme, which fill the asset passed to
 * them. The helpers Str, Bool and TryGuid turn missing or mistyped fields into plain defaults, so
 * one bad field does not end the read. Within a map, actions are read before bindings because a
 * binding finds its action by name. Write walks the same structure and emits the field names Read
 * looks for, so a field added to one side needs its partner on the other.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Input;

/// <summary>
/// The JSON form of an action configuration:
/// <code>
/// {
///   "name": "Controls",
///   "maps": [ {
///     "name": "Player",
///     "actions": [ { "name": "Move", "type": "Value", "expectedControlType": "Vector2" },
///                  { "name": "Jump", "type": "Button", "pressPoint": 0.5 } ],
///     "bindings": [
///       { "path": "&lt;Gamepad&gt;/leftStick", "action": "Move", "groups": "Gamepad" },
///       { "name": "WASD", "path": "2DVector(mode=1)", "action": "Move", "isComposite": true },
///       { "name": "up", "path": "&lt;Keyboard&gt;/w", "action": "Move", "groups": "Keyboard&amp;Mouse", "isPartOfComposite": true },
///       { "path": "&lt;Keyboard&gt;/space", "action": "Jump", "groups": "Keyboard&amp;Mouse" } ] } ],
///   "controlSchemes": [ { "name": "Gamepad", "bindingGroup": "Gamepad",
///                         "devices": [ { "devicePath": "&lt;Gamepad&gt;", "isOptional": false } ] } ]
/// }
/// </code>
/// Action types: <c>Value</c>, <c>Button</c>, <c>PassThrough</c>. Binding fields: <c>name</c>, <c>path</c>,
/// <c>action</c>, <c>groups</c>, <c>processors</c>, <c>interactions</c>, <c>isComposite</c>,
/// <c>isPartOfComposite</c>. Unknown fields are ignored; comments and trailing commas are accepted.
/// </summary>
public static class InputActionJson
{
    /// <summary>
    /// Under the default options a single comment or trailing comma makes Parse throw, and Read
    /// would then return an asset with no maps.
    /// </summary>
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads JSON text; every fault is logged with <paramref name="source"/> and the rest is kept.</summary>
    public static InputActionAsset Read(string json, string source = "input actions")
    {
        // The early returns hand back this empty asset rather than null, so the caller has an
        // object to work with even when the text does not parse.
        var asset = new InputActionAsset();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            Log.Error($"Input: the action configuration {source} is not valid JSON ({e.Message}); no actions loaded");
            return asset;
        }
        // Elements are views into the document and stop working once it is disposed, so all
        // reading happens inside this block; what the asset keeps are strings, numbers, flags and
        // Guids.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Input: the action configuration {source} is not a JSON object; no actions loaded");
                return asset;
            }
            asset.Name = Str(root, "name", source);
            // A missing or non-array "maps" is reported but does not stop the read, so control
            // schemes still load. A missing "controlSchemes" is passed over without a message.
            if (root.TryGetProperty("maps", out var maps) && maps.ValueKind == JsonValueKind.Array)
                foreach (var m in maps.EnumerateArray()) ReadMap(asset, m, source);
            else Log.Warning($"Input: the action configuration {source} has no \"maps\" list");
            if (root.TryGetProperty("controlSchemes", out var schemes) && schemes.ValueKind == JsonValueKind.Array)
                foreach (var s in schemes.EnumerateArray()) ReadScheme(asset, s, source);
        }
        return asset;
    }

    /// <summary>
    /// Adds one map in two passes: actions first, then the flat binding list, dealt out by action
    /// name. The JSON may therefore put "bindings" before "actions". Bindings are handed over in
    /// list order, which matters because InputAction.Resolve attaches composite parts to the head
    /// that precedes them.
    /// </summary>
    private static void ReadMap(InputActionAsset asset, JsonElement m, string source)
    {
        string name = Str(m, "name", source);
        // Str answers an empty text for an element that is not an object, so it can run before
        // this check. The TryGetProperty calls further down would throw on such an element; the
        // empty-name tests for actions and schemes guard them in the same way.
        if (m.ValueKind != JsonValueKind.Object || name.Length == 0)
        {
            Log.Warning($"Input: {source}: a map without a name is skipped");
            return;
        }
        var map = asset.AddActionMap(name);
        // Without a readable id the map keeps the random Guid it already has, so its id differs
        // from one load to the next.
        if (TryGuid(m, out var mid)) map.Id = mid;
        if (m.TryGetProperty("actions", out var actions) && actions.ValueKind == JsonValueKind.Array)
        {
            foreach (var a in actions.EnumerateArray())
            {
                string an = Str(a, "name", source);
                if (an.Length == 0) { Log.Warning($"Input: {source}: an action without a name in map {name} is skipped"); continue; }
                string typeText = Str(a, "type", source);
                var type = InputActionType.Button;
                // Case is ignored, so "button" equals "Button", and a missing type stays Button
                // without a warning. A failed TryParse overwrites type with the enum's zero value,
                // which is why the branch assigns Button again.
                if (typeText.Length > 0 && !Enum.TryParse(typeText, true, out type))
                {
                    Log.Warning($"Input: {source}: action {name}/{an} has unknown type \"{typeText}\"; read as Button");
                    type = InputActionType.Button;
                }
                // If the map already has the name, compared without case, AddAction returns the
                // existing action. The later entry's type and control type are then dropped, while
                // its id, pressPoint and initialStateCheck overwrite the earlier values.
                var action = map.AddAction(an, type, null, Str(a, "expectedControlType", source));
                if (TryGuid(a, out var aid)) action.Id = aid;
                // This field and initialStateCheck are applied when present with the right JSON
                // kind; otherwise the action keeps the value it was constructed with. Write relies
                // on that when it leaves them out.
                if (a.TryGetProperty("pressPoint", out var pp) && pp.ValueKind == JsonValueKind.Number) action.PressPoint = pp.GetSingle();
                if (a.TryGetProperty("initialStateCheck", out var isc) && isc.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    action.InitialStateCheck = isc.GetBoolean();
                if (Str(a, "processors", source).Length > 0)
                    Log.Warning($"Input: {source}: processors on action {name}/{an} are not supported; put them on its bindings");
            }
        }
        if (m.TryGetProperty("bindings", out var bindings) && bindings.ValueKind == JsonValueKind.Array)
        {
            foreach (var b in bindings.EnumerateArray())
            {
                string target = Str(b, "action", source);
                // The lookup ignores case. An entry that has no "action", or is not an object,
                // yields an empty target and normally ends in the warning below.
                var action = map.FindAction(target);
                if (action is null)
                {
                    Log.Warning($"Input: {source}: binding \"{Str(b, "path", source)}\" names action \"{target}\", which map {name} lacks; skipped");
                    continue;
                }
                // Action takes the action's own spelling, so a binding that says "jump" for the
                // action "Jump" is stored with "Jump".
                action.AddBindingInternal(new InputBinding(Str(b, "path", source), Str(b, "groups", source), Str(b, "processors", source))
                {
                    Name = Str(b, "name", source),
                    Interactions = Str(b, "interactions", source),
                    IsComposite = Bool(b, "isComposite"),
                    IsPartOfComposite = Bool(b, "isPartOfComposite"),
                    Action = action.Name,
                });
            }
        }
    }

    private static void ReadScheme(InputActionAsset asset, JsonElement s, string source)
    {
        string name = Str(s, "name", source);
        if (name.Length == 0) { Log.Warning($"Input: {source}: a control scheme without a name is skipped"); return; }
        string group = Str(s, "bindingGroup", source);
        // The constructor falls back to the name for a null group, but Str gives an empty text for
        // a missing one, so that case is mapped here: a scheme with just the name "Touch" gets the
        // binding group "Touch".
        var scheme = new InputControlScheme(name, group.Length > 0 ? group : name);
        if (s.TryGetProperty("devices", out var devs) && devs.ValueKind == JsonValueKind.Array)
            foreach (var d in devs.EnumerateArray())
            {
                string path = Str(d, "devicePath", source);
                // An entry without a device path is left out without a message, and a missing
                // isOptional makes the device required.
                if (path.Length > 0) scheme.DeviceRequirements.Add(new InputControlScheme.DeviceRequirement(path, Bool(d, "isOptional")));
            }
        asset.ControlSchemes.Add(scheme);
    }

    /// <summary>Writes an asset in the form <see cref="Read"/> reads.</summary>
    public static string Write(InputActionAsset asset)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", asset.Name);
            w.WriteStartArray("maps");
            foreach (var map in asset.ActionMaps)
            {
                w.WriteStartObject();
                w.WriteString("name", map.Name);
                // Read takes this id back, so a map's identity survives a round trip instead of
                // being generated anew. The action ids below serve the same end.
                w.WriteString("id", map.Id.ToString());
                w.WriteStartArray("actions");
                foreach (var a in map.Actions)
                {
                    w.WriteStartObject();
                    w.WriteString("name", a.Name);
                    w.WriteString("type", a.Type.ToString());
                    w.WriteString("id", a.Id.ToString());
                    w.WriteString("expectedControlType", a.ExpectedControlType);
                    // A negative press point is left out, and so is an initialStateCheck of true;
                    // Read then leaves the action's constructed value alone.
                    if (a.PressPoint >= 0) w.WriteNumber("pressPoint", a.PressPoint);
                    if (!a.InitialStateCheck) w.WriteBoolean("initialStateCheck", false);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("bindings");
                // Bindings go into one flat list per map, grouped by action. Each action's
                // bindings keep their order, so composite parts still follow their head when read
                // back.
                foreach (var a in map.Actions)
                    foreach (var b in a.Bindings)
                    {
                        w.WriteStartObject();
                        w.WriteString("name", b.Name);
                        w.WriteString("path", b.Path);
                        w.WriteString("interactions", b.Interactions);
                        w.WriteString("processors", b.Processors);
                        w.WriteString("groups", b.Groups);
                        // The name comes from the owning action and not from b.Action, so the
                        // entry leads back to the action that holds the binding whatever that
                        // field contains.
                        w.WriteString("action", a.Name);
                        w.WriteBoolean("isComposite", b.IsComposite);
                        w.WriteBoolean("isPartOfComposite", b.IsPartOfComposite);
                        w.WriteEndObject();
                    }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("controlSchemes");
            foreach (var s in asset.ControlSchemes)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteString("bindingGroup", s.BindingGroup);
                w.WriteStartArray("devices");
                foreach (var d in s.DeviceRequirements)
                {
                    w.WriteStartObject();
                    w.WriteString("devicePath", d.DevicePath);
                    w.WriteBoolean("isOptional", d.IsOptional);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Utf8JsonWriter buffers its output and flushes it when disposed, so this must stay after
        // the writer's block; inside it, the end of the text could be missing.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A text field; a value of another type (a number where a name belongs) is reported, not silently read as
    /// empty.</summary>
    private static string Str(JsonElement e, string key, string source)
    {
        // An absent field, a null and a parent that is not an object count as "not given" and
        // answer empty without a message. A present value of another kind reaches the warning:
        // "name": 5 is reported as "not number 5".
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
        Log.Warning($"Input: {source}: field \"{key}\" must be a text in quotes, not {v.ValueKind.ToString().ToLowerInvariant()} {v.GetRawText()}; read as empty");
        return "";
    }

    /// <summary>
    /// The quiet variant, used by TryGuid: an id of the wrong kind is treated like a missing one,
    /// with no warning.
    /// </summary>
    private static string Str(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// True just for the JSON literal true. A missing field, the text "true" and the number 1 all
    /// read as false, without a warning.
    /// </summary>
    private static bool Bool(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Returns false for a missing, mistyped or malformed id and leaves Guid.Empty in the out
    /// value. Callers must test the result before assigning, or they would replace a generated id
    /// with the empty one.
    /// </summary>
    private static bool TryGuid(JsonElement e, out Guid id)
    {
        id = default;
        return Guid.TryParse(Str(e, "id"), out id);
    }
}
