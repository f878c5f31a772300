using System.Collections;
using System.Text.Json;
using Engine;

namespace GloamKnights.Online;

/// <summary>
/// The player's two-letter country code, asked once per run of the geolocation service at "/api/json" (the eCPM
/// tables pick country values with it). Never stored; <see cref="NotSet"/> until a lookup succeeds.
/// </summary>
public static class RequestUserCountry
{
    public const string NotSet = "NOT_SET";
    public const string Path = "/api/json";

    /// <summary>The service's answer: a JSON object with a "countryCode" member.</summary>
    public sealed class GeoLocationResponse
    {
        public string? countryCode { get; set; }
    }

    private sealed class CountryState { public string code = NotSet; }

    private static CountryState State
    {
        get
        {
            var rt = Runtime.Current;
            var state = rt.GetService<CountryState>();
            if (state is null) { state = new CountryState(); rt.SetService(state); }
            return state;
        }
    }

    /// <summary>The player's country code, or <see cref="NotSet"/>.</summary>
    public static string country_code
    {
        get => State.code;
        private set => State.code = value;
    }

    /// <summary>(known, code): known is false while the code is <see cref="NotSet"/>.</summary>
    public static (bool known, string code) GetCountryCode() => (country_code != NotSet, country_code);

    /// <summary>Asks the geolocation service; yield it from a routine to wait for it.</summary>
    public static IEnumerator RequestCountry()
    {
        var fetch = new RequestServerInfo();
        yield return fetch.RequestInfoFromWeb(OnlineSettings.Current.GeolocationHost + Path, AnswerKind.Json);
        if (!fetch.success)
        {
            Log.Warning("Failed to get info");
            country_code = NotSet;
            yield break;
        }
        country_code = Parse(fetch.data) ?? NotSet;
    }

    /// <summary>The country code in a service answer, or null (logged) when the answer is not usable.</summary>
    public static string? Parse(byte[] body)
    {
        GeoLocationResponse? answer;
        try
        {
            if (!RequestServerInfo.TryDecodeText(body, out var text)) throw new JsonException("the answer is not UTF-8 text");
            answer = JsonSerializer.Deserialize<GeoLocationResponse>(text);
        }
        catch (JsonException e)
        {
            Log.Warning("Failed to parse JSON response: " + OutsideText.ForLog(e.Message));
            return null;
        }
        var code = answer?.countryCode;
        if (string.IsNullOrEmpty(code)) return null;
        // Two letters, as the service promises; anything else would only make keys that no table holds.
        if (code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1]))
        {
            Log.Warning($"The geolocation answer's country code '{Shorten(code)}' is not two letters; ignored");
            return null;
        }
        return code;
    }

    private static string Shorten(string s) => s.Length <= 16 ? s : s[..16] + "…";
}
