using System.Globalization;

namespace Engine.Platform;

/// <summary>Where the locale facts come from; replace <see cref="Locale.Source"/> in tests.</summary>
public interface ILocaleSource
{
    /// <summary>Two upper-case letters ("ES", "MX"), or "" when the device does not say.</summary>
    string RegionCode { get; }

    /// <summary>Local date and time.</summary>
    DateTime Now { get; }

    /// <summary>The culture dates are written in.</summary>
    CultureInfo Culture { get; }
}

/// <summary>The device's region, local time and date format.</summary>
public static class Locale
{
    /// <summary>The source of the facts; the system by default.</summary>
    public static ILocaleSource Source { get; set; } = SystemLocale.Instance;

    /// <summary>The device's two-letter region code in upper case, or "" when unknown.</summary>
    public static string RegionCode => Source.RegionCode;

    /// <summary>Local date and time.</summary>
    public static DateTime Now => Source.Now;

    /// <summary>The current culture.</summary>
    public static CultureInfo Culture => Source.Culture;

    /// <summary>The culture's short date pattern ("dd/MM/yyyy", "M/d/yyyy", …).</summary>
    public static string ShortDatePattern => Source.Culture.DateTimeFormat.ShortDatePattern;

    /// <summary>A date written with <see cref="ShortDatePattern"/>.</summary>
    public static string ToShortDate(DateTime date) => date.ToString(ShortDatePattern, Source.Culture);

    /// <summary>Reads a date written by <see cref="ToShortDate"/> with the same culture.</summary>
    public static bool TryParseShortDate(string? text, out DateTime date) =>
        DateTime.TryParseExact(text, ShortDatePattern, Source.Culture, DateTimeStyles.None, out date);

    /// <summary>Goes back to the system's facts.</summary>
    public static void UseSystem() => Source = SystemLocale.Instance;
}

/// <summary>The system's locale: the current culture, its region (or the one LANG names), the local clock.</summary>
public sealed class SystemLocale : ILocaleSource
{
    /// <summary>The one instance.</summary>
    public static readonly SystemLocale Instance = new();
    private SystemLocale() { }

    /// <inheritdoc/>
    public string RegionCode => RegionOf(CultureInfo.CurrentCulture, Environment.GetEnvironmentVariable);

    /// <inheritdoc/>
    public DateTime Now => DateTime.Now;

    /// <inheritdoc/>
    public CultureInfo Culture => CultureInfo.CurrentCulture;

    /// <summary>The region of a specific culture ("es-ES" → "ES"); for a neutral or invariant culture the region in
    /// the locale variables (LC_ALL, LC_MESSAGES, LANG: "es_MX.UTF-8" → "MX"); "" when none says.</summary>
    internal static string RegionOf(CultureInfo culture, Func<string, string?> environment)
    {
        if (!culture.IsNeutralCulture && culture.Name.Length > 0)
        {
            try
            {
                string code = new RegionInfo(culture.Name).TwoLetterISORegionName.ToUpperInvariant();
                if (IsTwoLetters(code)) return code;
            }
            catch (ArgumentException) { }
        }
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            if (environment(variable) is not { Length: > 0 } value) continue;
            // language[_TERRITORY][.codeset][@modifier]
            int cut = value.IndexOfAny(new[] { '.', '@' });
            if (cut >= 0) value = value[..cut];
            int sep = value.IndexOfAny(new[] { '_', '-' });
            if (sep < 0) continue;
            string territory = value[(sep + 1)..].ToUpperInvariant();
            if (IsTwoLetters(territory)) return territory;
        }
        return "";
    }

    private static bool IsTwoLetters(string s) => s.Length == 2 && s[0] is >= 'A' and <= 'Z' && s[1] is >= 'A' and <= 'Z';
}

/// <summary>Fixed locale facts for tests: a region, a settable clock and a culture.</summary>
public sealed class FixedLocale : ILocaleSource
{
    /// <summary>Facts with <paramref name="culture"/> (invariant when null).</summary>
    public FixedLocale(string regionCode, DateTime now, CultureInfo? culture = null)
    {
        RegionCode = regionCode;
        Now = now;
        Culture = culture ?? CultureInfo.InvariantCulture;
    }

    /// <inheritdoc/>
    public string RegionCode { get; set; }

    /// <inheritdoc/>
    public DateTime Now { get; set; }

    /// <inheritdoc/>
    public CultureInfo Culture { get; set; }
}
