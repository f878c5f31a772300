using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud.Audio;
using GloamKnights.Player;

namespace GloamKnights.World;

/// <summary>
/// The level's three worlds: the name the level card shows, the track that plays, the backdrop painted behind the
/// rooms and the overlay drifting over them. A room belongs to a world through the room rectangle's int property
/// "world"; a door's "toWorld" takes these into its backdrop, overlay and music.
/// </summary>
public static class LevelWorlds
{
    public const string Sheet = "world/backdrops";

    public sealed record Info(int Number, string Name, string Music, string Backdrop, string Overlay);

    public static readonly IReadOnlyList<Info> All = new[]
    {
        new Info(1, "Bosque Sombrío", "world1Theme", "backdrop_forest", "overlay_fireflies"),
        new Info(2, "Cavernas de Escarcha", "world2Theme", "backdrop_caves", "overlay_snow"),
        new Info(3, "Ciudadela Carmesí", "world3Theme", "backdrop_citadel", "overlay_embers"),
    };

    /// <summary>The world with this number, or the first when there is none.</summary>
    public static Info Get(int number)
    {
        foreach (var w in All) if (w.Number == number) return w;
        return All[0];
    }

    public static Sprite? Backdrop(Info world) => Picture(world.Backdrop);
    public static Sprite? Overlay(Info world) => Picture(world.Overlay);
    public static AudioClip? Music(Info world) => GameClips.Music(world.Music);

    private static Sprite? Picture(string frame)
    {
        if (!Runtime.HasCurrent) return null;
        return ContentFolders.Sheet(Sheet)?.Get(frame);
    }
}
