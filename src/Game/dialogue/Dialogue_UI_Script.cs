using Engine;
using GloamKnights.Foundation;

namespace GloamKnights.Dialogue;

/// <summary>The dialogue box; while it is open the player is frozen.</summary>
public class Dialogue_UI_Script : Behaviour
{
    private static Dialogue_UI_Script? dialogueInstance;
    static Dialogue_UI_Script() => Singleton.ClearWhenRunEnds(() => dialogueInstance = null);
    public static Dialogue_UI_Script? DialogueInstance => dialogueInstance ? dialogueInstance : null;
    public override void Awake() => dialogueInstance = this;
    public bool IsOpen { get; protected set; }
}
