using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Text.Json.Serialization;

namespace GloamKnights.Foundation.Content;

/// <summary>A data record that checks itself after loading: values in range, references to pictures, sounds,
/// templates and named things, texts shown to the player.</summary>
public interface IValidatable
{
    void Validate(DataCheck check);
}

/// <summary>
/// Marks the root record type of a data file, with the file's path (or a pattern such as "dialogues/*.json") under
/// the content folder. The integrity tests load every marked file, so a feature that adds a data file only marks
/// its record.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class DataFileAttribute : Attribute
{
    public DataFileAttribute(string path) => Path = path;
    public string Path { get; }
}

/// <summary>
/// Loads JSON data files into records with System.Text.Json. Field names match case-insensitively; a field the
/// record does not have, a wrong value type, a missing <c>required</c> member or a null in a non-nullable member
/// is a problem naming the file and the field. After loading, records that are <see cref="IValidatable"/> check
/// themselves. A file with problems yields null (or a record with the bad parts reported by Validate); the game
/// goes on.
/// </summary>
public static class DataFile
{
    /// <summary>The reading rules every data file shares.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Loads a file under the content folder (or an absolute path).</summary>
    public static T? Load<T>(string path, ContentProblems? problems = null) where T : class
    {
        problems ??= ContentProblems.Shared;
        string full = System.IO.Path.IsPathRooted(path) ? path : ContentRoot.Resolve(path);
        string name = ContentRoot.Describe(full);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(name, "", e is FileNotFoundException or DirectoryNotFoundException ? "file is missing" : $"cannot be read ({e.Message})");
            return null;
        }
        return Parse<T>(text, name, problems);
    }

    /// <summary>Reads JSON text; <paramref name="fileName"/> names it in problems.</summary>
    public static T? Parse<T>(string json, string fileName, ContentProblems? problems = null) where T : class
    {
        problems ??= ContentProblems.Shared;
        T? value;
        try { value = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e)
        {
            problems.Add(fileName, FieldOf(e.Path), Describe(e));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
        {
            problems.Add(fileName, "", $"cannot be read as {typeof(T).Name} ({e.Message})");
            return null;
        }
        if (value is null)
        {
            problems.Add(fileName, "", "is empty (null)");
            return null;
        }
        var check = new DataCheck(fileName, problems);
        check.Validate(value);
        return value;
    }

    /// <summary>Loads a file for a record type found by reflection (used by the integrity checks).</summary>
    public static object? Load(Type recordType, string path, ContentProblems problems)
    {
        var method = typeof(DataFile).GetMethod(nameof(Load), 1, new[] { typeof(string), typeof(ContentProblems) })!;
        return method.MakeGenericMethod(recordType).Invoke(null, new object?[] { path, problems });
    }

    /// <summary>Every record type marked with <see cref="DataFileAttribute"/> in the game, with its paths.</summary>
    public static IEnumerable<(Type Type, string Path)> Catalog()
    {
        foreach (var t in typeof(DataFile).Assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            foreach (var a in t.GetCustomAttributes<DataFileAttribute>())
                yield return (t, a.Path);
    }

    /// <summary>Paths under the content folder that a catalog pattern matches ("dialogues/*.json"), in order.</summary>
    public static IReadOnlyList<string> Expand(string pattern)
    {
        if (!pattern.Contains('*')) return new[] { pattern };
        string dir = System.IO.Path.GetDirectoryName(pattern) ?? "";
        string full = ContentRoot.Resolve(dir);
        if (!Directory.Exists(full)) return Array.Empty<string>();
        return Directory.GetFiles(full, System.IO.Path.GetFileName(pattern), SearchOption.TopDirectoryOnly)
            .Select(f => System.IO.Path.Combine(dir, System.IO.Path.GetFileName(f)).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }

    private static string FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "";
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    private static readonly Regex NotConverted = new(@"could not be converted to ([\w.+`\[\], ]+?)\.(\s|$)", RegexOptions.CultureInvariant);
    private static readonly Regex NotMapped = new(@"^The JSON property '(.+?)' could not be mapped to any \.NET member contained in type '(.+?)'", RegexOptions.CultureInvariant);
    private static readonly Regex MissingRequired = new(@"missing required properties including: (.+?)\.?$", RegexOptions.CultureInvariant);

    /// <summary>The serializer's message in the words of a person editing the file, with the line.</summary>
    private static string Describe(JsonException e)
    {
        string msg = e.Message;
        int cut = msg.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        Match m;
        if ((m = NotConverted.Match(msg)).Success) msg = "must be " + Expected(m.Groups[1].Value);
        else if ((m = NotMapped.Match(msg)).Success) msg = $"'{m.Groups[1].Value}' is not a field of {ShortName(m.Groups[2].Value)} (misspelt?)";
        else if ((m = MissingRequired.Match(msg)).Success) msg = $"misses the required field(s) {m.Groups[1].Value}";
        else if (msg.Contains("doesn't allow setting null values", StringComparison.Ordinal)) msg = "must not be null";
        return e.LineNumber is long line ? $"{msg} (line {line + 1})" : msg;
    }

    private static string Expected(string typeName)
    {
        if (typeName.Contains("Dictionary`", StringComparison.Ordinal)) return "an object { … }";
        if (typeName.Contains("[]", StringComparison.Ordinal) || typeName.Contains("List`", StringComparison.Ordinal)
            || typeName.Contains("Set`", StringComparison.Ordinal) || typeName.Contains("IEnumerable`", StringComparison.Ordinal)
            || typeName.Contains("Collection`", StringComparison.Ordinal)) return "a list [ … ]";
        var t = FindType(typeName);
        if (t is not null && Nullable.GetUnderlyingType(t) is { } inner) t = inner;
        if (t is not null && t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        return (t?.FullName ?? typeName) switch
        {
            "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" or "System.UInt32" => "a whole number",
            "System.Single" or "System.Double" or "System.Decimal" => "a number",
            "System.Boolean" => "true or false",
            "System.String" => "a text in quotes",
            _ when t is not null && (t.IsArray || typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) => "a list [ … ]",
            _ => $"a {ShortName(typeName)} (an object {{ … }})",
        };
    }

    private static Type? FindType(string fullName)
    {
        var t = Type.GetType(fullName);
        if (t is not null) return t;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetType(fullName) is { } found) return found;
        return null;
    }

    private static string ShortName(string typeName)
    {
        int dot = typeName.LastIndexOfAny(new[] { '.', '+' });
        return dot >= 0 ? typeName[(dot + 1)..] : typeName;
    }
}
