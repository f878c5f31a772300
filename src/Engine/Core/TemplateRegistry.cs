/*
 * Keeps object-tree builders in a table keyed by case-sensitive name and turns them into live
 * objects. Instantiation creates a root, places it, runs the builder and then applies overrides,
 * all inside one construction scope of the current runtime's lifecycle. An override passes from
 * ApplyOverrides, which looks for a component, to TrySet, which finds the member by reflection,
 * and on to TryConvert, which fits the loosely typed value to the member's type. These override
 * helpers are static and use no registry state.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.Xna.Framework;

namespace Engine;

/// <summary>Templates by name, instantiation, and the property overrides that level data sets on placed objects.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Register(string name, Action<GameObject> build)
    {
        var t = new Template(name, build);
        // The indexer replaces an earlier template of the same name, where Add would throw.
        templates[name] = t;
        return t;
    }

    public void Register(Template template) => templates[template.Name] = template;

    public bool Contains(string name) => templates.ContainsKey(name);
    public Template? Get(string name) => templates.TryGetValue(name, out var t) ? t : null;
    public IEnumerable<string> Names => templates.Keys;

    /// <summary>
    /// Rotation 0 is a world value: under a parent turned 30 degrees the new root gets a local
    /// rotation of -30.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
        => Instantiate(template, parent?.Position ?? Vector2.Zero, 0f, parent);

    /// <summary>Builds the template; its components wake after the whole tree exists.</summary>
    public GameObject Instantiate(Template template, Vector2 position, float rotation, Transform? parent,
        IReadOnlyDictionary<string, object?>? overrides = null)
    {
        var lifecycle = Runtime.Current.Lifecycle;
        lifecycle.BeginConstruction();
        try
        {
            var root = new GameObject(template.Name);
            // Must precede the two setters below: they take world values and convert them through
            // the parent, whereas values set earlier would be reread as local to it.
            if (parent is not null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            // A builder that throws is only logged, so callers still get the root with whatever
            // was built before the failure.
            try { template.Build(root); }
            catch (Exception e) { Log.Error($"Template '{template.Name}' failed to build: {e}"); }
            // Runs after the build, since the components must exist, and before construction ends,
            // so they wake with the overridden values.
            if (overrides is not null) ApplyOverrides(root, overrides, template.Name);
            return root;
        }
        finally { lifecycle.EndConstruction(); }
    }

    /// <summary>Instantiates by name; an unknown name is logged and yields null.</summary>
    public GameObject? Instantiate(string name, Vector2 position, IReadOnlyDictionary<string, object?>? overrides = null)
    {
        var t = Get(name);
        if (t is null) { Log.Error($"Unknown template '{name}'"); return null; }
        return Instantiate(t, position, 0f, null, overrides);
    }

    /// <summary>Sets public fields or properties on the object's components. A key is "field" (first component that
    /// has it) or "Component.field". Unknown keys and bad values are logged, never thrown.</summary>
    public static void ApplyOverrides(GameObject root, IReadOnlyDictionary<string, object?> overrides, string context)
    {
        foreach (var (key, value) in overrides)
        {
            string? componentName = null, member = key;
            int dot = key.IndexOf('.');
            // Only the first dot splits, so "Door.speed" gives component "Door" and member
            // "speed"; a key starting with a dot stays whole.
            if (dot > 0) { componentName = key[..dot]; member = key[(dot + 1)..]; }
            // Object name and tag ignore case, unlike component members; a value that is not a
            // string falls through to the component search.
            if (member.Equals("name", StringComparison.OrdinalIgnoreCase) && componentName is null && value is string n) { root.Name = n; continue; }
            if (member.Equals("tag", StringComparison.OrdinalIgnoreCase) && componentName is null && value is string tg) { root.Tag = tg; continue; }
            bool applied = false;
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                if (componentName is not null && c.GetType().Name != componentName) continue;
                if (TrySet(c, member, value, context, key)) { applied = true; break; }
            }
            if (!applied) Log.Warning($"{context}: property '{key}' matches no field of its components");
        }
    }

    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// True means the member was found, not that it was set: a value that fails to convert is
    /// reported here, and the caller stops searching rather than also warning that nothing matched.
    /// </summary>
    private static bool TrySet(object target, string member, object? value, string context, string key)
    {
        var type = target.GetType();
        var field = type.GetField(member, Public);
        var prop = field is null ? type.GetProperty(member, Public) : null;
        if (field is null && (prop is null || !prop.CanWrite)) return false;
        var memberType = field?.FieldType ?? prop!.PropertyType;
        if (!TryConvert(value, memberType, out var converted))
        {
            Log.Warning($"{context}: property '{key}' cannot take the value '{value}' ({memberType.Name})");
            return true;
        }
        if (field is not null) field.SetValue(target, converted); else prop!.SetValue(target, converted);
        return true;
    }

    /// <summary>Converts a level-data value (bool, number, string, colour text) to a field type.</summary>
    public static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        var inv = CultureInfo.InvariantCulture;
        try
        {
            // Null succeeds only for reference types, leaving the result null.
            if (value is null) return !type.IsValueType;
            if (type.IsInstanceOfType(value)) { result = value; return true; }
            if (type.IsEnum)
            {
                if (value is string s && Enum.TryParse(type, s, true, out var e)) { result = e; return true; }
                // Takes numbers, and ends as a caught FormatException for text that names no enum
                // member.
                result = Enum.ToObject(type, Convert.ToInt32(value, inv)); return true;
            }
            // Fractions round to the nearest integer, halves to the even one: 2.5 gives 2 and 3.5
            // gives 4. A value beyond the int range overflows and is refused.
            if (type == typeof(int)) { result = Convert.ToInt32(value, inv); return true; }
            if (type == typeof(float)) { result = Convert.ToSingle(value, inv); return true; }
            if (type == typeof(double)) { result = Convert.ToDouble(value, inv); return true; }
            if (type == typeof(bool))
            {
                result = value is string bs ? bool.Parse(bs) : Convert.ToBoolean(value, inv); return true;
            }
            if (type == typeof(string)) { result = Convert.ToString(value, inv); return true; }
            if (type == typeof(Color) && value is string cs && TryParseColor(cs, out var col)) { result = col; return true; }
        }
        catch (FormatException) { }
        catch (InvalidCastException) { }
        catch (OverflowException) { }
        return false;
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or Tiled's "#AARRGGBB" (9 characters with alpha first when
    /// <paramref name="alphaFirst"/>).</summary>
    public static bool TryParseColor(string text, out Color color, bool alphaFirst = false)
    {
        color = Color.White;
        var s = text.TrimStart('#');
        // Fails on text that is not hexadecimal or exceeds 32 bits, leaving the colour white.
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Each byte cast keeps the low eight bits: "#FF8000" gives red 255, green 128, blue 0.
        if (s.Length == 6) { color = new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255); return true; }
        if (s.Length == 8)
        {
            // "#80FF0000" is half-transparent red with alpha first; otherwise it reads as red 128,
            // green 255, blue 0, alpha 0.
            color = alphaFirst
                ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)(v >> 24))
                : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        return false;
    }
}
