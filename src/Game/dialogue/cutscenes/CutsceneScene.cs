/*
 * Builds every story cutscene up front as an inactive object tree and leaves one chooser to pick
 * among them. Build loads the list and the picture sheet, BuildCutscene turns each record into a
 * framed picture, a caption, a typewriter and two audio sources, and the results go to the chooser
 * paired with their cutscene type. If no record is usable, CutsceneFallback joins the chooser's
 * object and its Start loads another scene instead.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud.Audio;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;
using GloamKnights.Foundation;

namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>
/// The "Cutscene" scene: one object per story cutscene of <c>data/cutscenes.json</c> (a framed picture over a typed
/// caption, with its music), of which the chooser shows the one that was asked for.
/// </summary>
public static class CutsceneScene
{
    /// <summary>
    /// Taken from CutsceneCaller, so the name that is asked for and the name of this scene cannot
    /// drift apart.
    /// </summary>
    public const string Name = CutsceneCaller.CutsceneScene;
    /// <summary>Canvas units per picture pixel: a 96 × 56 picture is 768 × 448 on the 720-unit-tall canvas.</summary>
    public const int PicturePixel = 8;
    public const TextSize CaptionText = TextSize.Small;
    public const string TypingSound = "typewriter";
    public const float TypingVolume = 0.35f, MusicVolume = Audio_Manager.DefaultMusicVolume;
    public static readonly Color Background = new(0x14, 0x0f, 0x1c);
    /// <summary>
    /// Offsets from the middle of the canvas, up being positive. The frame is 56 × 8 + 16 = 464
    /// tall, so it spans −162 to 302; the caption spans −330 to −210. Both fit within ±360 and stay
    /// 48 units apart.
    /// </summary>
    private static readonly Vector2 PictureCentre = new(0, 70), CaptionCentre = new(0, -270);
    private static readonly Vector2 CaptionSize = new(1040, 120);

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        // Content folders and audio come first, because the list, the sheet, the clips and the
        // mixer groups are all fetched further down.
        ContentFolders.Use(rt);
        AudioServices.Ensure();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;

        var canvas = UiKit.Canvas("Cutscenes", HudBuilder.MenuOrder);
        var list = CutsceneList.Load();
        if (list is null) Log.Error($"{CutsceneList.FilePath} cannot be used; the cutscene scene goes straight on");
        var sheet = SpriteSheetCache.Of(rt).Get("cutscenes");

        var chosen = new List<CutsceneChooser.Cutscene>();
        // An unreadable list counts as an empty one: the loop does nothing and the fallback below
        // takes over. The same happens when the list holds only null entries.
        foreach (var record in list?.Cutscenes ?? new List<CutsceneRecord>())
        {
            if (record is null) continue;
            chosen.Add(new CutsceneChooser.Cutscene { cutType = record.CutType, cutscene = BuildCutscene(canvas.Transform, record, sheet) });
        }
        var chooser = new GameObject("CutsceneChooser");
        // Held inactive until the array is assigned and any fallback added, so the chooser does
        // not start with its cutscenes missing.
        chooser.SetActive(false);
        var c = chooser.AddComponent<CutsceneChooser>();
        c.cutscenes = chosen.ToArray();
        // Nothing to play: the story goes on where the asked cutscene would have led.
        if (chosen.Count == 0) chooser.AddComponent<CutsceneFallback>();
        chooser.SetActive(true);
    }

    private static GameObject BuildCutscene(Transform canvas, CutsceneRecord record, SpriteSheet? sheet)
    {
        var root = UiKit.Stretched(record.CutType.ToString(), canvas);
        root.GameObject.SetActive(false);

        // The frame is 784 × 464 around a 768 × 448 image, which leaves a border of 8 units on
        // each side.
        var picture = UiKit.Element("Picture", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), PictureCentre,
            new Vector2(96 * PicturePixel + 16, 56 * PicturePixel + 16));
        // The image is a child of the frame, so this one group covers both. The caption has its
        // own group and can fade separately.
        var pictureGroup = picture.GameObject.AddComponent<CanvasGroup>();
        UiKit.Picture(picture, "panel_dark", sliced: true).RaycastTarget = false;
        var image = UiKit.Element("Image", picture.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(96 * PicturePixel, 56 * PicturePixel)).GameObject.AddComponent<Image>();
        image.RaycastTarget = false;

        var caption = UiKit.Element("Caption", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), CaptionCentre, CaptionSize);
        var captionGroup = caption.GameObject.AddComponent<CanvasGroup>();
        var text = UiKit.Label(caption, "", CaptionText, UiKit.White);
        text.Wrap = true;
        text.LineSpacing = 3;
        text.VerticalAlignment = VerticalAlignment.Top;

        var manager = root.GameObject.AddComponent<CutsceneManager>();
        var typewriter = root.GameObject.AddComponent<TypewritterEffect_Script>();
        typewriter.typingSound = Source(root.GameObject, AudioMixer.EffectsGroup, GameClips.Sound(TypingSound), TypingVolume, loop: false);
        manager.typewriter = typewriter;
        manager.cutsceneText = text;
        manager.cutsceneImage = image;
        manager.imageCanvasGroup = pictureGroup;
        manager.textCanvasGroup = captionGroup;
        manager.fadeDuration = record.FadeDuration;
        // Set before the music source is made, since the next line reads it back as that source's
        // clip.
        manager.cutsceneSong = GameClips.Music(record.Music);
        manager.cutsceneMusic = Source(root.GameObject, AudioMixer.MusicGroup, manager.cutsceneSong, MusicVolume, loop: true);
        manager.nextSceneIndex = record.NextScene;
        // Null steps are dropped, so positions in the array can differ from those in the data. A
        // missing sheet leaves the image null but keeps the step and its caption.
        manager.steps = record.Steps.Where(s => s is not null).Select(s => new CusceneStep
        {
            text = s.Text ?? "",
            image = sheet?.Get(s.Image),
        }).ToArray();
        return root.GameObject;
    }

    /// <summary>
    /// Adds a new source on each call, so a cutscene's root carries two: typing on the effects
    /// group and looping music on the music group. Neither plays until a script starts it.
    /// </summary>
    private static AudioSource Source(GameObject on, string group, AudioClip? clip, float volume, bool loop)
    {
        var source = on.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Volume = volume;
        source.Clip = clip;
        source.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(group);
        return source;
    }
}

/// <summary>When the cutscene list cannot be read, the scene goes where the cutscene would have led.</summary>
public class CutsceneFallback : Behaviour
{
    /// <summary>
    /// The intro leads into the game only if that scene exists. An outro, or an intro without the
    /// game scene, goes to the title.
    /// </summary>
    public override void Start()
    {
        if (CutsceneCaller.cutsceneType == CutsceneType.Intro && Runtime.Current.Scenes.Exists(GameScenes.Ingame)) SceneManager.LoadScene(GameScenes.Ingame);
        else SceneManager.LoadScene(GameScenes.Title);
    }
}
