using System.Collections;
using Engine;
using Engine.Audio;
using UiText = Engine.UI.Text;

namespace GloamKnights.Dialogue;

/// <summary>
/// Types a text into a label one character at a time: <see cref="tipewritterSpeed"/> characters a second (the skip
/// rate while <see cref="tipewritterBool"/> is set), a short pause after sentence and clause marks, and a click of
/// slightly random pitch per character. Callers start it with <see cref="Run"/> and poll <see cref="IsRunning"/>.
/// Everything follows game time, so typing stands still while the game is paused.
/// </summary>
public class TypewritterEffect_Script : Behaviour
{
    public const int DefaultSpeed = 50, DefaultSkipSpeed = 100;
    public const float SentencePause = 0.6f, ClausePause = 0.3f;
    public const float MinClickPitch = 0.9f, MaxClickPitch = 1.1f;

    /// <summary>Skip mode: the dialogue box sets it while interact is held.</summary>
    public bool tipewritterBool;
    public int tipewritterSpeed = DefaultSpeed;
    public int tipewritterSkipSpeed = DefaultSkipSpeed;
    /// <summary>Its clip is the click of every character; none types silently.</summary>
    public AudioSource? typingSound;
    public List<Punctuation> punctuations = new()
    {
        new Punctuation(new HashSet<char> { '.', '!', '?' }, SentencePause),
        new Punctuation(new HashSet<char> { ',', ';', ':' }, ClausePause),
    };

    public bool IsRunning { get; private set; }

    private Coroutine? typing;

    /// <summary>Marks after which typing pauses, and for how long.</summary>
    public sealed class Punctuation
    {
        public readonly HashSet<char> Punctuations;
        public readonly float WaitTime;
        internal readonly WaitForSeconds Wait;

        public Punctuation(HashSet<char> punctuations, float waitTime)
        {
            Punctuations = punctuations;
            WaitTime = waitTime;
            Wait = new WaitForSeconds(waitTime); // one shared wait: a pause allocates nothing
        }
    }

    /// <summary>Starts typing <paramref name="textToType"/> into <paramref name="textLabel"/>. The first slice runs
    /// at once, so an empty text is already finished when this returns.</summary>
    public void Run(string textToType, UiText? textLabel)
    {
        typing = StartCoroutine(TypeText(textToType ?? "", textLabel));
    }

    /// <summary>Ends the typing where it is; the label keeps what was shown.</summary>
    public void Stop()
    {
        if (typing is not null) StopCoroutine(typing);
        typing = null;
        IsRunning = false;
    }

    /// <summary>True (with its pause) when <paramref name="character"/> is a mark of the list; the first record that
    /// holds it wins.</summary>
    public bool IsPunctuation(char character, out float waitTime) => FindPunctuation(character, out waitTime) is not null;

    private Punctuation? FindPunctuation(char character, out float waitTime)
    {
        for (int i = 0; i < punctuations.Count; i++)
        {
            if (!punctuations[i].Punctuations.Contains(character)) continue;
            waitTime = punctuations[i].WaitTime;
            return punctuations[i];
        }
        waitTime = 0f;
        return null;
    }

    private IEnumerator TypeText(string textToType, UiText? textLabel)
    {
        IsRunning = true;
        if (textLabel is not null) textLabel.Value = "";
        float t = 0f;
        int shown = 0;
        int length = textToType.Length;
        while (shown < length)
        {
            int previous = shown;
            t += Time.DeltaTime * (tipewritterBool ? tipewritterSkipSpeed : tipewritterSpeed);
            shown = Math.Clamp((int)MathF.Floor(t), 0, length);
            for (int i = previous; i < shown; i++)
            {
                if (textLabel is not null) textLabel.Value = textToType[..(i + 1)];
                // A run of marks pauses once, after its last one; the last character never pauses.
                if (i < length - 1 && FindPunctuation(textToType[i], out _) is { } mark && !IsPunctuation(textToType[i + 1], out _))
                    yield return mark.Wait;
                Click();
            }
            yield return null;
        }
        IsRunning = false;
        typing = null;
    }

    private void Click()
    {
        var source = typingSound;
        if (source is null || !source || source.Clip is null) return;
        source.Pitch = GameRandom.Range(MinClickPitch, MaxClickPitch);
        source.PlayOneShot(source.Clip);
    }
}
