using Engine;
using Engine.Physics;
using GloamKnights.Player;
using GloamKnights.World;
using GloamKnights.Foundation;

namespace GloamKnights.Dialogue;

/// <summary>
/// Makes a character talk: while the player stands in its trigger area the character is what the player's interact
/// uses, and interacting plays <see cref="dialogueObject"/> in the scene's dialogue box (with this character's
/// response events for it, when it has some).
/// </summary>
public class DialogueActivator_Script : Behaviour, Interactable_Script, ITriggerListener2D
{
    public DialogueObject_Script? dialogueObject;
    /// <summary>The character's talk area; it says whether the player is close enough to talk.</summary>
    public NPCBase_Script? npcParent;

    public override void Awake() => npcParent ??= GetComponent<NPCBase_Script>() ?? GetComponentInParent<NPCBase_Script>();

    public void Interact(Player_Controller player)
    {
        if (npcParent is null || !npcParent || !npcParent.isReadyToTalk || !Player_Controller.isSelecting) return;
        var box = player.DialogueUI ?? Dialogue_UI_Script.DialogueInstance;
        if (box is null)
        {
            Log.Warning($"{Name} has something to say but the scene has no dialogue box");
            return;
        }
        foreach (var events in GameObject.GetComponents<DialogueResponseEvents_Script>())
        {
            if (!ReferenceEquals(events.DialogueObject, dialogueObject)) continue;
            box.AddResponseEvents(events.Events);
            break;
        }
        box.StartDialogue(dialogueObject);
    }

    public void InteractTwo(Player_Controller player) { }

    public InteractableScriptType GetInteractTypeOne() => InteractableScriptType.Dialogue;

    public InteractableScriptType GetInteractTypeTwo() => InteractableScriptType.None;

    /// <summary>The dialogue this character plays next time (a target for response actions).</summary>
    public void UpdateDialogueObject(DialogueObject_Script dialogueObject) => this.dialogueObject = dialogueObject;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || PlayerOf(other) is not { } player) return;
        player.Interactable = this;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || PlayerOf(other) is not { } player) return;
        if (ReferenceEquals(player.Interactable, this)) player.Interactable = null;
    }

    private static Player_Controller? PlayerOf(Collider2D c) =>
        c.AttachedRigidbody?.GetComponent<Player_Controller>() ?? c.GetComponent<Player_Controller>();
}

/// <summary>
/// The scene's actions for the responses of one dialogue, placed on the talking character beside its activator
/// (one per dialogue). <see cref="Events"/> lines up with the dialogue's responses.
/// </summary>
public class DialogueResponseEvents_Script : Behaviour
{
    public DialogueObject_Script? dialogueObject;
    public ResponseEvent_Script[] events = Array.Empty<ResponseEvent_Script>();

    public DialogueObject_Script? DialogueObject => dialogueObject;
    public ResponseEvent_Script[] Events => events;

    /// <summary>Sizes <see cref="events"/> to the dialogue's responses (keeping what is there) and names each after
    /// its response, as whoever sets up a character expects to find them.</summary>
    public void OnValidate()
    {
        if (dialogueObject?.Responses is not { } responses) return;
        if (events.Length != responses.Length) Array.Resize(ref events, responses.Length);
        for (int i = 0; i < responses.Length; i++)
        {
            events[i] ??= new ResponseEvent_Script();
            events[i].name = responses[i].ResponseText;
        }
    }
}
