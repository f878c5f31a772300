using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>
/// One binding of an action: a control path, or a composite head (<see cref="IsComposite"/>, path such as
/// <c>2DVector</c> or <c>1DAxis(whichSideWins=1)</c>) followed by its parts (<see cref="IsPartOfComposite"/>,
/// <see cref="Name"/> the part: <c>up</c>/<c>down</c>/<c>left</c>/<c>right</c> or <c>negative</c>/<c>positive</c>).
/// <see cref="Groups"/> lists the binding groups (control schemes) it belongs to, separated by ';'.
/// </summary>
public sealed class InputBinding
{
    public InputBinding(string path, string? groups = null, string? processors = null)
    {
        Path = path;
        Groups = groups ?? "";
        Processors = processors ?? "";
    }

    /// <summary>The part name of a composite part; the composite's own name (e.g. "WASD") on the head.</summary>
    public string Name { get; set; } = "";

    /// <summary>A control path (see <see cref="InputControlPath"/>), or the composite type on a composite head.</summary>
    public string Path { get; set; }

    /// <summary>Binding groups, ';'-separated, e.g. <c>Keyboard&amp;Mouse</c> or <c>Gamepad;Touch</c>.</summary>
    public string Groups { get; set; }

    /// <summary>
    /// Processors applied to the value, comma-separated: <c>invert</c>, <c>invertVector2</c>, <c>scale(factor=2)</c>,
    /// <c>scaleVector2(x=1,y=-1)</c>, <c>normalizeVector2</c>, <c>clamp(min=0,max=1)</c>,
    /// <c>axisDeadzone(min=0.1,max=1)</c>, <c>stickDeadzone(min=0.2,max=0.9)</c>.
    /// </summary>
    public string Processors { get; set; }

    /// <summary>Interactions are kept for round trips only; every action uses its type's default behaviour.</summary>
    public string Interactions { get; set; } = "";

    public bool IsComposite { get; set; }
    public bool IsPartOfComposite { get; set; }

    /// <summary>The action this binding drives (its name inside the map).</summary>
    public string Action { get; set; } = "";

    /// <summary>True when the binding carries <paramref name="group"/> in <see cref="Groups"/>.</summary>
    public bool InGroup(string group)
    {
        foreach (var part in Groups.AsSpan().Split(';'))
            if (Groups.AsSpan(part).Trim().Equals(group, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public override string ToString() => IsPartOfComposite ? $"{Name}: {Path}" : Path;
}

/// <summary>How a two-dimensional composite reads its parts.</summary>
public enum CompositeMode
{
    /// <summary>Parts give their analog values; the vector is not normalised.</summary>
    Analog = 0,
    /// <summary>Parts are pressed or not; the vector is normalised (a diagonal has length 1). The default.</summary>
    DigitalNormalized = 1,
    /// <summary>Parts are pressed or not; the vector is not normalised (a diagonal is (1, 1)).</summary>
    Digital = 2,
}

/// <summary>Which side a one-dimensional composite takes when both are held.</summary>
public enum WhichSideWins { Neither = 0, Positive = 1, Negative = 2 }

/// <summary>Builds a composite binding part by part: <c>action.AddCompositeBinding("2DVector").With("Up", "&lt;Keyboard&gt;/w")…</c>.</summary>
public readonly struct CompositeSyntax
{
    private readonly InputAction action;
    private readonly string? defaultGroups;

    internal CompositeSyntax(InputAction action, string? groups) { this.action = action; defaultGroups = groups; }

    /// <summary>Adds one part binding (parts may repeat: "up" bound to both W and the up arrow).</summary>
    public CompositeSyntax With(string part, string path, string? groups = null, string? processors = null)
    {
        action.AddBindingInternal(new InputBinding(path, groups ?? defaultGroups, processors)
        {
            Name = part.ToLowerInvariant(), IsPartOfComposite = true, Action = action.Name,
        });
        return this;
    }
}

internal enum ProcessorKind : byte { Invert, InvertVector2, Scale, ScaleVector2, NormalizeVector2, Clamp, AxisDeadzone, StickDeadzone }

internal readonly record struct Processor(ProcessorKind Kind, float A, float B);

/// <summary>Parses "name(a=1,b=2)" strings: composite types and processors.</summary>
internal static class NameAndParameters
{
    public static string Parse(string text, Dictionary<string, string>? parameters)
    {
        text = text.Trim();
        int open = text.IndexOf('(');
        if (open < 0) return text;
        string name = text.Substring(0, open).Trim();
        int close = text.LastIndexOf(')');
        if (close < open) close = text.Length;
        if (parameters is not null)
        {
            foreach (var pair in text.Substring(open + 1, close - open - 1).Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=');
                if (eq > 0) parameters[pair.Substring(0, eq).Trim()] = pair.Substring(eq + 1).Trim();
            }
        }
        return name;
    }

    public static float Float(Dictionary<string, string> p, string key, float fallback) =>
        p.TryGetValue(key, out var s) && float.TryParse(s, System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;

    /// <summary>Splits "a,b(x=1,y=2),c" at the commas outside parentheses.</summary>
    public static List<string> SplitList(string text)
    {
        var list = new List<string>();
        int depth = 0, start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '(') depth++;
            else if (text[i] == ')') depth--;
            else if (text[i] == ',' && depth == 0) { Add(list, text, start, i); start = i + 1; }
        }
        Add(list, text, start, text.Length);
        return list;
    }

    private static void Add(List<string> list, string text, int from, int to)
    {
        var s = text.Substring(from, to - from).Trim();
        if (s.Length > 0) list.Add(s);
    }

    public static Processor[] ParseProcessors(string text, string where)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<Processor>();
        var result = new List<Processor>();
        foreach (var item in SplitList(text))
        {
            var p = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            string name = Parse(item, p).ToLowerInvariant();
            switch (name)
            {
                case "invert": result.Add(new(ProcessorKind.Invert, 0, 0)); break;
                case "invertvector2":
                    result.Add(new(ProcessorKind.InvertVector2, p.ContainsKey("invertX") && p["invertX"] == "false" ? 0 : 1,
                        p.ContainsKey("invertY") && p["invertY"] == "false" ? 0 : 1));
                    break;
                case "scale": result.Add(new(ProcessorKind.Scale, Float(p, "factor", 1), 0)); break;
                case "scalevector2": result.Add(new(ProcessorKind.ScaleVector2, Float(p, "x", 1), Float(p, "y", 1))); break;
                case "normalizevector2": result.Add(new(ProcessorKind.NormalizeVector2, 0, 0)); break;
                case "clamp": result.Add(new(ProcessorKind.Clamp, Float(p, "min", 0), Float(p, "max", 1))); break;
                case "axisdeadzone": result.Add(new(ProcessorKind.AxisDeadzone, Float(p, "min", 0.125f), Float(p, "max", 0.925f))); break;
                case "stickdeadzone": result.Add(new(ProcessorKind.StickDeadzone, Float(p, "min", 0.125f), Float(p, "max", 0.925f))); break;
                default: Log.Warning($"Input: unknown processor \"{item}\" on {where}; ignored"); break;
            }
        }
        return result.ToArray();
    }

    public static Vector2 Apply(Processor[] list, Vector2 v, bool vector)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            switch (p.Kind)
            {
                case ProcessorKind.Invert: v = vector ? -v : new Vector2(-v.X, 0); break;
                case ProcessorKind.InvertVector2: v = new Vector2(p.A != 0 ? -v.X : v.X, p.B != 0 ? -v.Y : v.Y); break;
                case ProcessorKind.Scale: v *= p.A; break;
                case ProcessorKind.ScaleVector2: v = new Vector2(v.X * p.A, v.Y * p.B); break;
                case ProcessorKind.NormalizeVector2: if (v != Vector2.Zero) v.Normalize(); break;
                case ProcessorKind.Clamp: v = new Vector2(Math.Clamp(v.X, p.A, p.B), vector ? Math.Clamp(v.Y, p.A, p.B) : 0); break;
                case ProcessorKind.AxisDeadzone:
                {
                    float a = MathF.Abs(v.X);
                    float s = a < p.A ? 0 : MathF.Min(1, (a - p.A) / MathF.Max(1e-6f, p.B - p.A));
                    v = new Vector2(MathF.Sign(v.X) * s, 0);
                    break;
                }
                case ProcessorKind.StickDeadzone:
                {
                    float len = v.Length();
                    if (len < p.A || len <= 0) { v = Vector2.Zero; break; }
                    float s = MathF.Min(1, (len - p.A) / MathF.Max(1e-6f, p.B - p.A));
                    v *= s / len;
                    break;
                }
            }
        }
        return v;
    }
}
