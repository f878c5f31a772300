/*
 * Gives each object name a map may use its working parts, built in code. Register ties one builder
 * to each name; a builder receives a GameObject, adds the components and sets their fields. Both
 * door names share BuildDoor and end in a DoorTeleporter_Script, while the arena builders only
 * attach the slot and fight components, which hold the behaviour themselves.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud.Audio;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>
/// The level's structure that maps place: doors ("Door", and "FinalDoor" for the last one), boss arena slots
/// ("BossArena"), the barriers that lock them ("ArenaGate") and the wave arena slot ("WaveArena").
/// </summary>
public sealed class LevelWorldTemplates : ITemplateSource
{
    public const string Door = "Door", FinalDoor = "FinalDoor", BossArena = "BossArena", ArenaGate = "ArenaGate", WaveArena = "WaveArena";
    public const string Sheet = "world/doors", DoorGraph = "world/door", FinalDoorGraph = "world/final_door";
    public static readonly Vector2 DoorArea = new(1.4f, 2.4f);
    public const int DoorOrder = 2;

    public void Register(TemplateRegistry templates)
    {
        templates.Register(Door, go => BuildDoor(go, DoorGraph, "door_closed", final: false));
        templates.Register(FinalDoor, go => BuildDoor(go, FinalDoorGraph, "gate_closed", final: true));
        templates.Register(BossArena, BuildBossArena);
        templates.Register(ArenaGate, BuildGate);
        templates.Register(WaveArena, go =>
        {
            go.AddComponent<WaveArenaSlot>();
            // The spawner of the wave arena (bosses' folder) starts when the room is first switched on.
            go.AddComponent<Enemies.Waves.WaveArenaData>();
            go.AddComponent<Enemies.Waves.EnemySpawner_Manager>();
        });
    }

    internal static SpriteSheet? SheetOf(string name)
    {
        return ContentFolders.Sheet(name);
    }

    private static void BuildDoor(GameObject go, string graph, string idle, bool final)
    {
        var picture = go.AddComponent<SpriteRenderer>();
        // With no sheet the picture stays null and the door is still built and usable, only
        // without its idle frame.
        picture.Sprite = SheetOf(Sheet)?.Get(idle);
        picture.SortingOrder = DoorOrder;
        var area = go.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = DoorArea;
        // Half the height, 2.4 / 2 = 1.2, lifts the area so that it stands on the object's origin
        // and does not sink below it.
        area.Offset = new Vector2(0, DoorArea.Y / 2);
        var sound = go.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        // The door plays this clip itself when it is used, so it must not start on waking; without
        // a clip the door is silent.
        sound.Clip = GameClips.Sound("door");
        sound.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        var animator = go.AddComponent<Animator>();
        animator.SpriteTarget = picture;
        animator.ControllerName = graph;
        var door = go.AddComponent<DoorTeleporter_Script>();
        door.isEndOfGame = final;
        // The door's Start looks up only fields that are still null, so the sound and animator
        // given here are kept.
        door.teleportSound = sound;
        door.anim = animator;
    }

    private static void BuildBossArena(GameObject go)
    {
        var area = go.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        go.AddComponent<BossArenaSlot>();
        // The arena's fight: the boss the slot names, woken when the player walks in.
        go.AddComponent<Bosses.BossActivator_Script>().silentMusic = Foundation.Content.GameClips.Music(Hud.Audio.Audio_Manager.SilenceTrack);
    }

    private static void BuildGate(GameObject go)
    {
        // The gate is solid ground: it takes the ground layer, and its box is not made a trigger
        // as the door's is.
        go.Layer = GameLayers.GroundLayer;
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = SheetOf(Sheet)?.Get("arena_gate");
        picture.SortingOrder = DoorOrder + 1;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 4f);
        box.Offset = new Vector2(0, 2f);
    }
}
