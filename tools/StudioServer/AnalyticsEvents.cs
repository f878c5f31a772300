using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace StudioServer;

/// <summary>
/// The analytics events the game sends and the exact shape of each: a compact JSON object whose members, all
/// strings, come in a fixed order. Anything else is refused with a reason, so a malformed client shows up at once.
/// </summary>
public static partial class AnalyticsEvents
{
    public const int MaxBodyBytes = 4096;

    public static readonly IReadOnlyDictionary<string, string[]> Members = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["Welcome"] = new[] { "playerID" },
        ["PlayerEnteredGame"] = new[] { "playerID", "gameName", "platform" },
        ["PlayerWatchedAd"] = new[] { "playerID", "gameName", "platform", "adType" },
    };

    public static readonly string[] AdTypes = { "Interstitial", "Rewarded", "AppOpen" };

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex PlayerIdPattern();

    /// <summary>Checks one event body; on success gives the player id.</summary>
    /// <summary>A JSON string as text; false for one that escapes half of a UTF-16 pair ("\\ud800"), which no text holds.</summary>
    private static bool ReadText(JsonElement value, out string text)
    {
        try { text = value.GetString() ?? ""; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    public static bool Validate(string eventName, byte[] body, out string playerId, out string reason)
    {
        playerId = "";
        if (!Members.TryGetValue(eventName, out var expected)) { reason = $"unknown event '{eventName}'"; return false; }
        if (body.Length == 0) { reason = "empty body"; return false; }
        if (body.Length > MaxBodyBytes) { reason = $"body over {MaxBodyBytes} bytes"; return false; }
        string text;
        try { text = new UTF8Encoding(false, true).GetString(body); }
        catch (DecoderFallbackException) { reason = "body is not UTF-8"; return false; }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { reason = "body is not JSON: " + e.Message; return false; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { reason = "body is not a JSON object"; return false; }
            var names = new List<string>();
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String) { reason = $"member '{member.Name}' is not a string"; return false; }
                if (!ReadText(member.Value, out var value)) { reason = $"member '{member.Name}' is not valid text"; return false; }
                if (value.Any(char.IsControl)) { reason = $"member '{member.Name}' holds a control character"; return false; }
                names.Add(member.Name);
                values[member.Name] = value;
            }
            if (!names.SequenceEqual(expected)) { reason = $"members must be {string.Join(", ", expected)} in that order, not {string.Join(", ", names)}"; return false; }
            // Compact: the body is exactly what the serializer writes for these members, with no spaces or breaks.
            if (JsonSerializer.Serialize(doc.RootElement) != text) { reason = "body is not compact JSON"; return false; }
            playerId = values["playerID"];
            if (!PlayerIdPattern().IsMatch(playerId)) { reason = "playerID must be 32 lower-case hexadecimal digits"; return false; }
            if (eventName == "PlayerWatchedAd" && !AdTypes.Contains(values["adType"])) { reason = "adType must be Interstitial, Rewarded or AppOpen"; return false; }
            foreach (var name in expected)
                if (values[name].Length == 0) { reason = $"member '{name}' is empty"; return false; }
        }
        reason = "";
        return true;
    }
}
