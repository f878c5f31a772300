using Engine;
using Engine.Storage;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.Accessibility;

/// <summary>
/// The player's accessibility options: no screen shake, softened flashes, a slower game and invincibility. They are
/// stored settings, read where their effect happens, so a change applies at once; the game speed also sets the
/// running clock's pace. The defaults (all off, 100 %) leave the game exactly as it plays without them.
/// </summary>
public static class AccessibilityOptions
{
    public const int MinSpeedPercent = 50, MaxSpeedPercent = 100, SpeedStepPercent = 10;
    /// <summary>Screen-edge tints and hit flashes keep this share of their strength when softened.</summary>
    public const float SoftenedStrength = 0.35f;

    public static bool ScreenShakeOff
    {
        get => PlayerPrefs.GetInt(StoredKeys.ScreenShakeOff, 0) == 1;
        set => Store(StoredKeys.ScreenShakeOff, value ? 1 : 0);
    }

    public static bool SoftFlashes
    {
        get => PlayerPrefs.GetInt(StoredKeys.SoftFlashes, 0) == 1;
        set
        {
            Store(StoredKeys.SoftFlashes, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    public static bool Invincible
    {
        get => PlayerPrefs.GetInt(StoredKeys.Invincible, 0) == 1;
        set
        {
            Store(StoredKeys.Invincible, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    /// <summary>Game speed in percent (50–100, a multiple of 10); a stored value off that grid is taken to the nearest
    /// allowed one.</summary>
    public static int GameSpeedPercent
    {
        get => ClampSpeed(PlayerPrefs.GetInt(StoredKeys.GameSpeed, MaxSpeedPercent));
        set
        {
            int speed = ClampSpeed(value);
            Store(StoredKeys.GameSpeed, speed);
            ApplyPace();
        }
    }

    /// <summary>Raised after an option that pieces in play follow (invincibility, softened flashes) changed.</summary>
    public static event Action? Changed;

    public static int ClampSpeed(int percent) =>
        Math.Clamp((int)MathF.Round(percent / (float)SpeedStepPercent) * SpeedStepPercent, MinSpeedPercent, MaxSpeedPercent);

    /// <summary>Sets the running game's pace from the stored speed (at start and whenever it changes).</summary>
    public static void ApplyPace()
    {
        if (Runtime.HasCurrent) Time.Pace = GameSpeedPercent / 100f;
    }

    /// <summary>A screen tint or flash colour as the options want it: unchanged, or with its strength softened.</summary>
    public static Color Flash(Color color) =>
        SoftFlashes ? new Color(color.R, color.G, color.B, (byte)MathF.Round(color.A * SoftenedStrength)) : color;

    /// <summary>A tint drawn over a sprite (white is none): unchanged, or moved most of the way back to white.</summary>
    public static Color Tint(Color tint) =>
        SoftFlashes ? Color.Lerp(Color.White, tint, SoftenedStrength) : tint;

    private static void Store(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
        Log.Info($"Accessibility option {key} = {value}");
    }
}
