using System.Collections;
using Engine;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.Hud;

/// <summary>One named tint of the screen edge.</summary>
public sealed class VignetteSettings
{
    public string id = "";
    /// <summary>Seconds from the start of the tint until the edge is back at rest.</summary>
    public float duration;
    public Color color;
}

/// <summary>
/// Tints the screen edge for a moment: quickly to the setting's colour, then slowly back (game time, so a pause
/// freezes it). A setting shorter than the rise leaves the edge tinted until the next effect.
/// </summary>
public class VignetteEffect : Behaviour
{
    public const float RiseSeconds = 1f / 12f;
    public const string Hurt = "Hurt", Heal = "Heal";

    private static VignetteEffect? instance;
    /// <summary>
    /// A static field outlives the scene objects, so the reference is dropped at the end of a run.
    /// </summary>
    static VignetteEffect() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static VignetteEffect? Instance => Singleton.Live(instance);

    public Image? vignetteImage;
    public Color baseColor = Color.Transparent;
    public List<VignetteSettings> vignetteSettings = new();

    private Coroutine? running;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    public void HurtEffect() => StartAnimation(Hurt);
    public void HealEffect() => StartAnimation(Heal);

    public void StartAnimation(string id)
    {
        VignetteSettings? setting = null;
        // The first match wins and case is ignored, so a later entry with the same id is not
        // reached. An unknown id leaves a running tint alone.
        foreach (var s in vignetteSettings)
            if (string.Equals(s.id, id, StringComparison.OrdinalIgnoreCase)) { setting = s; break; }
        if (setting is null) return;
        Log.Info("Starting animation: " + id);
        // Two coroutines would both write the image colour each frame, so the old one stops first.
        if (running is not null) StopCoroutine(running);
        running = StartCoroutine(Animate(setting));
    }

    private IEnumerator Animate(VignetteSettings s)
    {
        // Softened flashes (an accessibility option) keep the tint's hue at a fraction of its strength.
        var peak = Accessibility.AccessibilityOptions.Flash(s.color);
        SetColor(baseColor);
        for (float t = 0f; t < RiseSeconds; )
        {
            yield return null;
            t += Time.DeltaTime;
            SetColor(Color.Lerp(baseColor, peak, Math.Clamp(t / RiseSeconds, 0f, 1f)));
        }
        float rest = s.duration - RiseSeconds;
        if (rest <= 0f) { running = null; yield break; }
        for (float t = 0f; t < rest; )
        {
            yield return null;
            t += Time.DeltaTime;
            SetColor(Color.Lerp(peak, baseColor, Math.Clamp(t / rest, 0f, 1f)));
        }
        running = null;
    }

    private void SetColor(Color c)
    {
        if (vignetteImage is not null) vignetteImage.Color = c;
    }

    /// <summary>The settings of <c>data/vignettes.json</c> (none when it cannot be used).</summary>
    public static List<VignetteSettings> LoadSettings()
    {
        var list = new List<VignetteSettings>();
        var file = DataFile.Load<VignetteFile>(VignetteFile.Path);
        if (file is null) return list;
        // File order is kept, which decides between duplicate ids.
        foreach (var v in file.Vignettes)
            list.Add(new VignetteSettings { id = v.Id, duration = v.Duration, color = v.ToColor() });
        return list;
    }
}

/// <summary>The stored vignette tints.</summary>
[DataFile(Path)]
public sealed class VignetteFile : IValidatable
{
    public const string Path = "data/vignettes.json";
    public required List<VignetteEntry> Vignettes { get; init; }
    public void Validate(DataCheck check) => check.ValidateEach(Vignettes, "vignettes");
}

public sealed class VignetteEntry : IValidatable
{
    public required string Id { get; init; }
    public float Duration { get; init; } = 0.5f;
    /// <summary>"#rrggbb".</summary>
    public required string Color { get; init; }
    /// <summary>0–1.</summary>
    public float Alpha { get; init; } = 0.6f;

    public Color ToColor()
    {
        var c = ParseHex(Color) ?? Microsoft.Xna.Framework.Color.White;
        // Alpha becomes a byte, so 0.6 gives 153; red, green and blue are not scaled by it.
        return new Color(c.R, c.G, c.B, (byte)MathF.Round(Math.Clamp(Alpha, 0f, 1f) * 255));
    }

    public static Color? ParseHex(string? hex)
    {
        // Seven characters include the '#', so short forms such as "#fff" give null.
        if (hex is not { Length: 7 } || hex[0] != '#') return null;
        if (!uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return null;
        // Each channel is one byte of the number: "#ff8000" gives 255, 128, 0.
        return new Color((int)(v >> 16) & 0xff, (int)(v >> 8) & 0xff, (int)v & 0xff);
    }

    public void Validate(DataCheck check)
    {
        check.RequireText(Id, "id");
        check.RequireRange(Duration, 0f, 10f, "duration");
        check.RequireRange(Alpha, 0f, 1f, "alpha");
        // Uses the same parser as ToColor, so a colour accepted here does not fall back to white
        // there.
        check.Require(ParseHex(Color) is not null, "color", "must be a colour written #rrggbb");
    }
}
