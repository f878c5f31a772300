using System.Collections.Concurrent;

namespace StudioServer;

/// <summary>How a path misbehaves, for tests of the game's failure handling.</summary>
public enum FaultMode
{
    None,
    /// <summary>The connection is dropped without an answer.</summary>
    Refuse,
    /// <summary>Status 500 with a short body.</summary>
    Status500,
    /// <summary>Status 200 with random bytes under the file's own content type.</summary>
    Garbage,
    /// <summary>The real answer after a long wait.</summary>
    Slow,
    /// <summary>Status 200 with an endless-looking body (far more than any file), sent without a length.</summary>
    Huge,
    /// <summary>The real answer's length is announced but the body stops half way and the connection closes.</summary>
    Cut,
    /// <summary>The real body, labelled as a web page.</summary>
    WrongType,
}

/// <summary>Faults by request path: an exact path, or a prefix written with a trailing "*". Safe to change while
/// the server runs.</summary>
public sealed class FaultTable
{
    private readonly ConcurrentDictionary<string, FaultMode> rules = new(StringComparer.Ordinal);

    public void Set(string path, FaultMode mode)
    {
        if (mode == FaultMode.None) rules.TryRemove(path, out _);
        else rules[path] = mode;
    }

    public void Clear() => rules.Clear();

    /// <summary>The fault for a request path: an exact rule first, then the longest matching prefix.</summary>
    public FaultMode For(string path)
    {
        if (rules.IsEmpty) return FaultMode.None;
        if (rules.TryGetValue(path, out var exact)) return exact;
        FaultMode best = FaultMode.None;
        int bestLength = -1;
        foreach (var (rule, mode) in rules)
        {
            if (!rule.EndsWith('*')) continue;
            var prefix = rule[..^1];
            if (prefix.Length > bestLength && path.StartsWith(prefix, StringComparison.Ordinal)) { best = mode; bestLength = prefix.Length; }
        }
        return best;
    }

    /// <summary>Reads "PATH=MODE".</summary>
    public static (string Path, FaultMode Mode) ParseRule(string text)
    {
        int eq = text.LastIndexOf('=');
        if (eq <= 0 || !text.StartsWith('/')) throw new ServerOptionsException($"--fault needs PATH=MODE with PATH starting with /, not '{text}'");
        if (!Enum.TryParse<FaultMode>(text[(eq + 1)..], ignoreCase: true, out var mode) || !Enum.IsDefined(mode))
            throw new ServerOptionsException($"Unknown fault mode in '{text}'; use refuse, status500, garbage, slow, huge, cut or wrongtype");
        return (text[..eq], mode);
    }
}
