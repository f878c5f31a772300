using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using UiText = Engine.UI.Text;
using GloamKnights.Foundation;

namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>One picture of a cutscene and the caption typed under it.</summary>
public struct CusceneStep
{
    public string text;
    public Sprite? image;
}

/// <summary>
/// Plays one cutscene when its object is shown: each picture fades in while its caption types, holds a second, and
/// fades out with the caption; the music fades out over the last step and the next scene loads. Pictures and waits
/// run on real time; typing and the music fade on game time. There is no skipping.
/// </summary>
public class CutsceneManager : Behaviour
{
    public const float StartDelay = 0.25f, HoldSeconds = 1f;

    public TypewritterEffect_Script? typewriter;
    public UiText? cutsceneText;
    public Image? cutsceneImage;
    public CanvasGroup? imageCanvasGroup, textCanvasGroup;
    public float fadeDuration = 1f;
    public AudioSource? cutsceneMusic;
    public AudioClip? cutsceneSong;
    /// <summary>The scene loaded at the end: its name, or a build index ("0" is the title).</summary>
    public string nextSceneIndex = "0";
    public CusceneStep[] steps = Array.Empty<CusceneStep>();

    private Coroutine? sequence;

    public override void OnEnable()
    {
        if (imageCanvasGroup is not null) imageCanvasGroup.Alpha = 0f;
        if (textCanvasGroup is not null) textCanvasGroup.Alpha = 0f;
        if (cutsceneMusic is not null)
        {
            cutsceneMusic.Clip = cutsceneSong;
            cutsceneMusic.Stop();
            cutsceneMusic.Play();
        }
        if (sequence is not null) StopCoroutine(sequence);
        sequence = StartCoroutine(CutsceneCorroutine());
    }

    private IEnumerator CutsceneCorroutine()
    {
        yield return new WaitForSecondsRealtime(StartDelay);
        var fadeWait = new WaitForSecondsRealtime(fadeDuration);
        var hold = new WaitForSecondsRealtime(HoldSeconds);
        for (int i = 0; i < steps.Length; i++)
        {
            if (textCanvasGroup is not null)
            {
                Tween.Cancel(textCanvasGroup);
                textCanvasGroup.Alpha = 1f;
            }
            if (cutsceneText is not null) cutsceneText.Value = "";
            if (cutsceneImage is not null) cutsceneImage.Sprite = steps[i].image;
            if (imageCanvasGroup is not null)
            {
                Tween.Cancel(imageCanvasGroup);
                imageCanvasGroup.Alpha = 0f;
                Fade(imageCanvasGroup, 1f);
            }
            if (typewriter is not null)
            {
                typewriter.Run(steps[i].text ?? "", cutsceneText);
                while (typewriter.IsRunning) yield return null;
            }
            else if (cutsceneText is not null) cutsceneText.Value = steps[i].text ?? "";
            yield return hold;
            if (i == steps.Length - 1) StartCoroutine(FadeOutMusic());
            if (textCanvasGroup is not null) Fade(textCanvasGroup, 0f);
            if (imageCanvasGroup is not null) Fade(imageCanvasGroup, 0f);
            yield return fadeWait;
        }
        yield return fadeWait;
        LoadNextScene();
    }

    private void Fade(CanvasGroup group, float to)
        => Tween.To(group, () => group.Alpha, a => group.Alpha = a, to, fadeDuration).SetEase(Ease.Linear).SetIgnoreTimeScale();

    /// <summary>The music fades over twice the last step's fade, so the next scene cuts it off while it still sounds.</summary>
    public IEnumerator FadeOutMusic()
    {
        var music = cutsceneMusic;
        if (music is null) yield break;
        float start = music.Volume;
        float length = 2f * fadeDuration;
        float timer = 0f;
        while (timer < length)
        {
            timer += Time.DeltaTime;
            if (music) music.Volume = start * (1f - Math.Clamp(timer / length, 0f, 1f));
            yield return null;
        }
        if (music) music.Volume = 0f;
    }

    private void LoadNextScene()
    {
        Log.Info($"The {Name} cutscene is over; next scene '{nextSceneIndex}'");
        var scenes = Runtime.Current.Scenes;
        if (int.TryParse(nextSceneIndex, out int index) && scenes.NameOf(index) is not null) SceneManager.LoadScene(index);
        else if (scenes.Exists(nextSceneIndex)) SceneManager.LoadScene(nextSceneIndex);
        else
        {
            Log.Warning($"The cutscene leads to '{nextSceneIndex}', which is not a scene of this build; back to the title");
            SceneManager.LoadScene(GameScenes.Title);
        }
    }
}
