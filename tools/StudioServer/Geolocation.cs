namespace StudioServer;

/// <summary>The geolocation answer. This machine has no outside service, so the country comes from the request's
/// X-Country-Code header (a proxy in front of the studio's server sets it) or from the server's setting.</summary>
public static class Geolocation
{
    public const string CountryHeader = "X-Country-Code";

    public static bool IsCountryCode(string? code) => code is { Length: 2 } && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]);

    public static string CountryFor(string? header, string fallback) => IsCountryCode(header) ? header!.ToUpperInvariant() : fallback;
}
