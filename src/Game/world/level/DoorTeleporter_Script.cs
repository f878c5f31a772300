using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Dialogue.Cutscenes;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using GloamKnights.Player;
using GloamKnights.Progression;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace GloamKnights.World;

/// <summary>
/// A door between rooms. The player standing at it (and holding the interact claim) makes it ready; using it is
/// refused while any enemy lives, otherwise the game stops while the level card shows the world and floor names,
/// the music, backdrop and overlay may change, the player moves to one of the door's destinations, the destination
/// room is switched on and this one off, and the player regains some health. The final door ends the game instead.
/// </summary>
public class DoorTeleporter_Script : Behaviour, Interactable_Script, ITriggerListener2D
{
    /// <summary>Seconds of real time before the music and backdrop change, and after it until the player moves.</summary>
    public const float CardSeconds = 1f, MoveSeconds = 2f, EndSeconds = 1f, EndMusicFade = 1f;

    /// <summary>Where the player may arrive and the room switched on with it.</summary>
    public sealed class TeleportPoint
    {
        public Transform? point;
        public GameObject? sala;
    }

    public FollowCameraObject_Script? CameraPosition;
    public List<TeleportPoint> teleportPoints = new();
    public GameObject? salaADescargar;
    public AudioSource? teleportSound;
    public string nombreMundo = "";
    public string nombrePiso = "";
    public string logroAConseguir = "";
    public Sprite? background;
    public Sprite? overlay;
    public AudioClip? newBackgroundMusic;
    public float musicTransitionTime = 1f;
    public bool isEndOfGame;
    public Animator? anim;
    public bool isReadyToUse;

    // --- what a map sets (a map cannot write a list of records or pictures) ----------------------------------------
    /// <summary>Destination markers and the rooms they lie in; each pair becomes a teleport point.</summary>
    public GameObject? destino, destino2;
    public GameObject? sala, sala2;
    /// <summary>A door into another world (1–3): the backdrop, overlay, music and world name of that world.</summary>
    public int toWorld;

    /// <summary>A transfer or the ending is under way (the door ignores a second press meanwhile).</summary>
    public bool IsTransferring { get; private set; }

    public override void Start()
    {
        CameraPosition ??= GameObject.FindWithTag(GameTags.Follower)?.GetComponent<FollowCameraObject_Script>();
        teleportSound ??= GetComponent<AudioSource>();
        anim ??= GetComponent<Animator>();
        AddPoint(destino, sala);
        AddPoint(destino2, sala2);
        if (salaADescargar is null)
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Room>() is not null) { salaADescargar = t.GameObject; break; }
        }
        if (toWorld > 0)
        {
            var world = LevelWorlds.Get(toWorld);
            background ??= LevelWorlds.Backdrop(world);
            overlay ??= LevelWorlds.Overlay(world);
            newBackgroundMusic ??= LevelWorlds.Music(world);
            if (nombreMundo.Length == 0) nombreMundo = world.Name;
        }
    }

    private void AddPoint(GameObject? marker, GameObject? room)
    {
        if (marker is null) return;
        if (room is null)
        {
            for (var t = marker.Transform.Parent; t is not null && room is null; t = t.Parent)
                if (t.GameObject.GetComponent<Room>() is not null) room = t.GameObject;
        }
        teleportPoints.Add(new TeleportPoint { point = marker.Transform, sala = room });
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || Player_Controller.isSelecting || isReadyToUse || IsTransferring) return;
        isReadyToUse = true;
        Player_Controller.isSelecting = true;
        if (PlayerOf(other) is { } player) player.Interactable = this;
        SetReady(true);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || !isReadyToUse) return;
        isReadyToUse = false;
        Player_Controller.isSelecting = false;
        if (PlayerOf(other) is { } player && ReferenceEquals(player.Interactable, this)) player.Interactable = null;
        SetReady(false);
    }

    public void Interact(Player_Controller player)
    {
        if (!isReadyToUse || IsTransferring) return;
        if (HasEnemiesAlive())
        {
            if (anim is not null && anim) anim.SetTrigger("RemainEnemies");
            DoorRefusalHint.Instance?.Refused(this);
            return;
        }
        isReadyToUse = false;
        IsTransferring = true;
        StartCoroutine(isEndOfGame ? EndOfGame() : Transfer(player));
    }

    public void InteractTwo(Player_Controller player) { }
    public InteractableScriptType GetInteractTypeOne() => InteractableScriptType.Go;
    public InteractableScriptType GetInteractTypeTwo() => InteractableScriptType.None;

    /// <summary>Some living enemy (an active object tagged "Enemigo") is still in the level.</summary>
    public static bool HasEnemiesAlive() => GameObject.FindWithTag(GameTags.Enemy) is not null;

    private IEnumerator Transfer(Player_Controller player)
    {
        var canvas = Canvas_Manager.Instance;
        var music = Audio_Manager.Instance;
        Time.TimeScale = 0f;
        SetCantPause(true);
        if (canvas is not null)
        {
            canvas.levelOverlay?.FadeIn();
            if (canvas.worldText is not null) canvas.worldText.Value = nombreMundo;
            if (canvas.floorText is not null) canvas.floorText.Value = nombrePiso;
        }
        PlayDoorSound();
        float volume = music?.backgroundMusicSource is { } src && src ? src.Volume : Audio_Manager.DefaultMusicVolume;

        yield return new WaitForSecondsRealtime(CardSeconds);
        if (newBackgroundMusic is not null && music is not null) music.ChangeBackgroundMusicWithTransition(newBackgroundMusic, musicTransitionTime);
        if (music?.backgroundMusicSource is { } source && source) source.Volume = volume;
        if (background is not null && canvas is not null)
        {
            if (canvas.background is not null) canvas.background.Sprite = background;
            if (canvas.BGUI is not null) canvas.BGUI.Sprite = background;
        }

        yield return new WaitForSecondsRealtime(MoveSeconds);
        if (overlay is not null && canvas?.overlay is not null) canvas.overlay.Sprite = overlay;
        if (logroAConseguir.Length > 0) Achievement_Manager.Instance?.UnlockAchievement(logroAConseguir);

        var target = teleportPoints.Count > 0 ? teleportPoints[GameRandom.Range(0, teleportPoints.Count)] : null;
        if (target?.point is not null && player) player.Transform.Position = target.point.Position;
        if (player && player.Body is { } body) body.Velocity = Vector2.Zero;

        canvas?.levelOverlay?.FadeOut();
        isReadyToUse = false;
        Player_Controller.isSelecting = false;
        if (player && ReferenceEquals(player.Interactable, this)) player.Interactable = null;
        SetReady(false);
        RegainHealth(player);

        // Switching this room off also stops this routine, so everything that must happen goes before it.
        IsTransferring = false;
        if (CameraPosition is not null && CameraPosition && target?.sala is not null)
        {
            target.sala.SetActive(true);
            CameraPosition.CentrarJugador();
            Time.TimeScale = 1f;
            SetCantPause(false);
            if (salaADescargar is not null && salaADescargar != target.sala) salaADescargar.SetActive(false);
        }
        else Log.Error($"Door {GameObject.Name} has no destination room or no camera anchor; the game stays stopped");
    }

    /// <summary>Health regained on passing: <c>regenPerLevel</c> points, never above the maximum.</summary>
    public static void RegainHealth(Player_Controller? player)
    {
        if (player is null || !player || player.currentHealth >= player.maxHealth) return;
        player.currentHealth = Math.Min(player.maxHealth, player.currentHealth + player.regenPerLevel);
        if (player.heartManager is not null && player.heartManager) player.heartManager.DrawHearts();
    }

    private IEnumerator EndOfGame()
    {
        Log.Info("End of game");
        Time.TimeScale = 0f;
        SetCantPause(true);
        Canvas_Manager.Instance?.overlayTransition?.FadeOut();
        PlayDoorSound();
        StartCoroutine(FadeOutMusic(EndMusicFade));
        yield return new WaitForSecondsRealtime(EndSeconds);
        CutsceneCaller.ShowOutroCutscene();
    }

    /// <summary>The music fades on the real clock: the game is stopped while the last door closes.</summary>
    private static IEnumerator FadeOutMusic(float seconds)
    {
        var source = Audio_Manager.Instance?.backgroundMusicSource;
        if (source is null || !source) yield break;
        float start = source.Volume, t = 0f;
        while (t < seconds && source)
        {
            t += Time.UnscaledDeltaTime;
            source.Volume = start * (1f - Math.Clamp(t / seconds, 0f, 1f));
            yield return null;
        }
        if (source) source.Stop();
    }

    private void PlayDoorSound()
    {
        if (teleportSound is not null && teleportSound && teleportSound.Clip is not null) teleportSound.PlayOneShot(teleportSound.Clip);
    }

    private void SetReady(bool ready)
    {
        if (anim is not null && anim) anim.SetBool("Ready", ready);
    }

    private static void SetCantPause(bool value)
    {
        if (Menu_Manager.Instance is { } menu) menu.cantPause = value;
    }

    private static Player_Controller? PlayerOf(Collider2D c) =>
        c.AttachedRigidbody?.GetComponent<Player_Controller>() ?? c.GetComponent<Player_Controller>();
}
