/*
 * Loads the clips in Awake, subscribes to the skin manager's Changed event in Start, and answers
 * each change with the clip whose index equals the mode's number. Undo, button and pick sounds are
 * requested through public methods that share the same playback path.
 */
using Engine;
using Engine.Audio;
using GloamKnights.Foundation.Content;

namespace GloamKnights.SkinEditor;

/// <summary>The editor's own sounds: one for each kind of change to the skin, one for undo and redo, one for the
/// interface buttons. Clips are synthesised once per run.</summary>
public class EditorSounds : Behaviour
{
    /// <summary>
    /// Order matters: modes cast to int index this array, and Undo and Button are fixed positions
    /// in it, so moving an entry changes which sound plays.
    /// </summary>
    private static readonly string[] Files =
    {
        "sounds/editor_paint.json", "sounds/editor_erase.json", "sounds/editor_fill.json", "sounds/editor_pick.json",
        "sounds/editor_undo.json", "sounds/Select.json",
    };
    private const int Undo = 4, Button = 5;
    private AudioClip?[]? clips;

    private AudioSource? source;
    private SkinEditorManager? manager;

    public override void Awake()
    {
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        clips ??= Load();
    }

    public override void Start()
    {
        manager = SkinEditorManager.instance;
        if (manager is not null) manager.Changed += OnChanged;
    }

    public override void OnDestroy()
    {
        // Unhooks from the manager cached in Start, which would otherwise keep calling this
        // destroyed component.
        if (manager is not null) manager.Changed -= OnChanged;
    }

    private void OnChanged(SkinEditorManager.Mode mode) => Play((int)mode);

    public void PlayUndo() => Play(Undo);
    public void PlayButton() => Play(Button);
    public void PlayPick() => Play((int)SkinEditorManager.Mode.PickColor);

    private void Play(int index)
    {
        // The uint cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if (clips is null || (uint)index >= clips.Length) return;
        source?.PlayOneShot(clips[index]);
    }

    private static AudioClip?[] Load() => Array.ConvertAll(Files, GameClips.At);
}
