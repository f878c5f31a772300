using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>The type a stored setting was written with.</summary>
public enum SettingKind { Int, Float, String }

/// <summary>
/// Typed settings by key (integers, floats, strings), kept in memory and written to one JSON file on
/// <see cref="Save"/>. Reading a key with another type than it was stored with gives the caller's default.
/// <para>File layout: <c>{"format":1,"entries":{"key":{"type":"int","value":3}, …}}</c>, keys sorted; floats that
/// JSON cannot hold (NaN, infinities) are written as the strings "NaN", "Infinity", "-Infinity". Writes are atomic.</para>
/// <para>A file that was read and does not parse is logged, renamed aside with a ".damaged-&lt;timestamp&gt;" suffix and
/// the store starts empty; a file that cannot be read at all (permissions, a lock) is left untouched and the store runs
/// in memory without writing over it. Single entries that make no sense are dropped (logged) after a copy of the whole file has
/// been set aside the same way. If a damaged file cannot be set aside the store refuses to write over it and keeps
/// its values in memory only.</para>
/// </summary>
public sealed class SettingsStore
{
    private const int FormatVersion = 1;

    private readonly struct Entry
    {
        public readonly SettingKind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;
        public Entry(int v) { Kind = SettingKind.Int; Int = v; Float = 0; Text = null; }
        public Entry(float v) { Kind = SettingKind.Float; Int = 0; Float = v; Text = null; }
        public Entry(string v) { Kind = SettingKind.String; Int = 0; Float = 0; Text = v; }
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool writeBlocked;
    private string blockedReason = "";

    /// <summary>Why the last save did not reach the file, or null while saving works. The log says it once when
    /// saving starts failing and once when it works again, not at every try.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Raised when saving starts failing (with the cause) and when it works again (null).</summary>
    public event Action<string?>? SaveProblemChanged;

    /// <summary>A store that lives in memory only (nothing is ever written).</summary>
    public SettingsStore() { }

    /// <summary>A store kept in <paramref name="filePath"/>; loads it now if it exists. Null means memory only.</summary>
    public SettingsStore(string? filePath)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        if (FilePath is not null) Load(FilePath);
    }

    /// <summary>The file the store is kept in, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>True when values changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of stored keys.</summary>
    public int Count { get { lock (gate) return entries.Count; } }

    /// <summary>The stored keys, sorted.</summary>
    public List<string> Keys()
    {
        lock (gate)
        {
            var keys = new List<string>(entries.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>The type <paramref name="key"/> was stored with; false when absent.</summary>
    public bool TryGetKind(string key, out SettingKind kind)
    {
        lock (gate)
        {
            kind = default;
            if (key is null || !entries.TryGetValue(key, out var e)) return false;
            kind = e.Kind;
            return true;
        }
    }

    // ---- reading and writing values ------------------------------------------------------------------------

    /// <summary>The integer stored under the key; <paramref name="defaultValue"/> when absent or stored with another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return key is not null && entries.TryGetValue(key, out var e) && e.Kind == SettingKind.Int ? e.Int : defaultValue;
    }

    /// <summary>The float stored under the key; <paramref name="defaultValue"/> when absent or stored with another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return key is not null && entries.TryGetValue(key, out var e) && e.Kind == SettingKind.Float ? e.Float : defaultValue;
    }

    /// <summary>The text stored under the key; <paramref name="defaultValue"/> when absent or stored with another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return key is not null && entries.TryGetValue(key, out var e) && e.Kind == SettingKind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores an integer under the key (replacing a value of any type).</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(value));
    /// <summary>Stores a float under the key (replacing a value of any type).</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(value));

    /// <summary>Stores a string; null is stored as "" (logged).</summary>
    public void SetString(string key, string value)
    {
        if (value is null)
        {
            Log.Warning($"Setting '{key}' was given no text; stored as empty");
            value = "";
        }
        Set(key, new Entry(value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        lock (gate) return key is not null && entries.ContainsKey(key);
    }

    /// <summary>Removes the key and its value.</summary>
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (key is not null && entries.Remove(key)) IsDirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (entries.Count == 0) return;
            entries.Clear();
            IsDirty = true;
        }
    }

    private void Set(string key, Entry value)
    {
        if (key is null)
        {
            Log.Warning("A setting without a key was ignored");
            return;
        }
        lock (gate)
        {
            // Writing the same value again (a counter saved every frame) does not make the store dirty.
            if (entries.TryGetValue(key, out var old) && Same(old, value)) return;
            entries[key] = value;
            IsDirty = true;
        }
    }

    private static bool Same(in Entry a, in Entry b) => a.Kind == b.Kind && a.Kind switch
    {
        SettingKind.Int => a.Int == b.Int,
        SettingKind.Float => a.Float.Equals(b.Float),
        _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
    };

    // ---- the file ------------------------------------------------------------------------------------------

    /// <summary>Writes the values to the file if anything changed since the last save. True when the file holds
    /// the current values afterwards (always true for a memory-only store).</summary>
    public bool Save()
    {
        if (FilePath is null) { IsDirty = false; return true; }
        byte[] bytes;
        lock (gate)
        {
            if (!IsDirty) return true;
            if (writeBlocked)
            {
                ReportProblem(blockedReason);
                return false;
            }
            bytes = Serialize();
            IsDirty = false;
        }
        if (AtomicFile.TryWriteAllBytes(FilePath, bytes, out string? error))
        {
            if (SaveProblem is not null)
            {
                SaveProblem = null;
                Log.Info($"Settings are saved again to {FilePath}");
                SaveProblemChanged?.Invoke(null);
            }
            return true;
        }
        lock (gate) IsDirty = true;
        ReportProblem(error ?? "unknown cause");
        return false;
    }

    private void ReportProblem(string cause)
    {
        // Causes often name a fresh temporary file each try, so the first failure speaks for the whole spell.
        if (SaveProblem is not null) return;
        SaveProblem = cause;
        Log.Error($"Settings cannot be saved to {FilePath} ({cause}); they are kept in memory and saved when writing works again");
        SaveProblemChanged?.Invoke(cause);
    }

    private void BlockWrites(string reason)
    {
        writeBlocked = true;
        blockedReason = reason;
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + entries.Count * 48);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("entries");
            var keys = new List<string>(entries.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var e = entries[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case SettingKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case SettingKind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Load(string path)
    {
        AtomicFile.RemoveStaleTemporaries(path);
        if (Directory.Exists(path))
        {
            SetAsideOrBlock(path, $"The settings file {path} is a folder, not a file");
            return;
        }
        if (!File.Exists(path))
        {
            Log.Info($"No settings file yet at {path}; starting with empty settings");
            return;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only out of reach (permissions, a lock): the player's values are still in it, so it is
            // neither moved nor written over; this run plays on defaults kept in memory.
            Log.Error($"The settings file {path} cannot be read ({e.Message}); it is left untouched and this run uses default settings in memory only");
            BlockWrites($"the settings file could not be read at start and is kept as it is ({e.Message})");
            return;
        }

        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var rejected = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                SetAsideOrBlock(path, $"The settings file {path} has no settings table; starting with empty settings");
                return;
            }
            if (root.TryGetProperty("format", out var format)
                && (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version) || version > FormatVersion))
            {
                // A newer game wrote it: keep it for that game and do not write over it.
                SetAsideOrBlock(path, $"The settings file {path} is of an unknown format; starting with empty settings");
                return;
            }
            foreach (var property in list.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out var entry)) loaded[property.Name] = entry;
                else rejected.Add(property.Name);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            SetAsideOrBlock(path, $"The settings file {path} is damaged ({e.Message}); starting with empty settings");
            return;
        }

        lock (gate)
        {
            foreach (var pair in loaded) entries[pair.Key] = pair.Value;
        }
        if (rejected.Count > 0)
        {
            string? copy = AtomicFile.CopyAside(path, $"Settings file {path}: dropped unreadable entries {string.Join(", ", rejected)}");
            if (copy is null) BlockWrites("the damaged settings file could not be set aside and is kept as it is");
            else IsDirty = true; // rewrite it clean so the same entries are not reported at every start
        }
    }

    private void SetAsideOrBlock(string path, string reason)
    {
        if (AtomicFile.MoveAside(path, reason) is null) BlockWrites("the damaged settings file could not be set aside and is kept as it is");
    }

    private static bool TryReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        if (!element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) return false;
        if (!element.TryGetProperty("value", out var value)) return false;
        switch (type.GetString())
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) return false;
                entry = new Entry(i);
                return true;
            case "float":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    entry = new Entry(f);
                    return true;
                }
                if (value.ValueKind == JsonValueKind.String)
                {
                    switch (value.GetString())
                    {
                        case "NaN": entry = new Entry(float.NaN); return true;
                        case "Infinity": entry = new Entry(float.PositiveInfinity); return true;
                        case "-Infinity": entry = new Entry(float.NegativeInfinity); return true;
                    }
                }
                return false;
            case "string":
                if (value.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(value.GetString()!);
                return true;
            default:
                return false;
        }
    }
}
