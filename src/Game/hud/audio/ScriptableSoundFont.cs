using Engine.Audio;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Hud.Audio;

/// <summary>One named interface sound of the sound font.</summary>
public sealed class GameSound
{
    /// <summary>The sound; its name is the name <see cref="PlayerSoundBank.PlaySFX"/> looks for.</summary>
    public AudioClip? audioClip;
    /// <summary>The pitch varies randomly by up to ± this around 1.</summary>
    public float pitchRange = 0.1f;
    public float volume = 1f;
    /// <summary>Sources kept for the sound, so quick repeats overlap (0 counts as 1).</summary>
    public int necessarySources = 1;
}

/// <summary>The interface sounds the sound bank can play, in order.</summary>
public sealed class ScriptableSoundFont
{
    public const string FontFile = "data/soundfont.json";

    public List<GameSound> gameSounds = new();

    /// <summary>The font of <c>data/soundfont.json</c> with its clips made; an entry whose clip cannot be made is
    /// left out (and logged). An unusable file gives an empty font.</summary>
    public static ScriptableSoundFont Load()
    {
        var font = new ScriptableSoundFont();
        var file = DataFile.Load<SoundFontFile>(FontFile);
        if (file is null) return font;
        foreach (var entry in file.Sounds)
        {
            var clip = GameClips.Sound(entry.Name);
            if (clip is null) continue;
            font.gameSounds.Add(new GameSound { audioClip = clip, pitchRange = entry.PitchRange, volume = entry.Volume, necessarySources = entry.Sources });
        }
        return font;
    }
}

/// <summary>The stored sound font: which sounds of <c>sounds/</c> the interface plays, and how.</summary>
[DataFile(ScriptableSoundFont.FontFile)]
public sealed class SoundFontFile : IValidatable
{
    public required List<SoundFontEntry> Sounds { get; init; }

    public void Validate(DataCheck check)
    {
        check.ValidateEach(Sounds, "sounds");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Sounds.Count; i++)
            check.Require(seen.Add(Sounds[i].Name), $"sounds[{i}].name", $"'{Sounds[i].Name}' is listed twice");
    }
}

public sealed class SoundFontEntry : IValidatable
{
    public required string Name { get; init; }
    public float PitchRange { get; init; } = 0.1f;
    public float Volume { get; init; } = 1f;
    public int Sources { get; init; } = 1;

    public void Validate(DataCheck check)
    {
        check.RequireText(Name, "name");
        check.ContentFile("name", $"{GameClips.SoundsFolder}/{Name}.json");
        check.RequireRange(PitchRange, 0f, 0.5f, "pitchRange");
        check.RequireRange(Volume, 0f, 1f, "volume");
        check.RequireRange(Sources, 0, 8, "sources");
    }
}
