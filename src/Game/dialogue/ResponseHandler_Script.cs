using Engine;
using Engine.UI;
using UiText = Engine.UI.Text;

namespace GloamKnights.Dialogue;

/// <summary>The actions a scene hangs on one response of a dialogue.</summary>
public sealed class ResponseEvent_Script
{
    /// <summary>The response's text, for whoever reads the scene's setup.</summary>
    public string name = "";
    public EventList? onPickedResponse;
    public EventList? OnPickedResponse => onPickedResponse;
}

/// <summary>
/// The response buttons under the dialogue box: one clone of the template per response, the first one focused for
/// keyboard and pad, and on a pick the scene's actions for it, then the follow-up dialogue or the end.
/// </summary>
public class ResponseHandler_Script : Behaviour
{
    public RectTransform? responseBox;
    /// <summary>Builds one response button (a button with a text label under it); one is made per response.</summary>
    public Template? responseButtonTemplate;
    /// <summary>Height of one response button in canvas units: buttons stack downwards by this much.</summary>
    public float responseButtonHeight = 56f;
    public Transform? responseContainer;
    public Dialogue_UI_Script? dialogueUI;
    public ResponseEvent_Script[]? responseEvents;
    public readonly List<GameObject> tempResponseButtons = new();

    /// <summary>The frame the buttons were shown in (-1 while none are).</summary>
    public int ShownAtFrame { get; private set; } = -1;

    /// <summary>Response buttons are up.</summary>
    public bool IsShowing => tempResponseButtons.Count > 0;

    public override void Awake() => dialogueUI ??= GetComponent<Dialogue_UI_Script>();

    public override void Start() => dialogueUI ??= GetComponent<Dialogue_UI_Script>();

    public void AddResponseEvents(ResponseEvent_Script[]? events) => responseEvents = events;

    public void ShowResponses(Response_Script[] responses)
    {
        if (responseButtonTemplate is null)
        {
            Log.Warning("The dialogue box has no response button; the conversation ends");
            dialogueUI?.CloseDialogueBox();
            return;
        }
        float height = 0f;
        var parent = responseContainer ?? responseBox?.Transform ?? Transform;
        Selectable? previous = null;
        for (int i = 0; i < responses.Length; i++)
        {
            var response = responses[i];
            int index = i;
            var clone = Instantiate(responseButtonTemplate, parent);
            clone.Name = "Response " + i;
            clone.SetActive(true);
            RectTransform.Of(clone).AnchoredPosition = new Microsoft.Xna.Framework.Vector2(0f, -height);
            if (clone.GetComponentInChildren<UiText>(includeInactive: true) is { } label) label.Value = response.ResponseText;
            var button = clone.GetComponent<Button>() ?? clone.AddComponent<Button>();
            button.OnClick.AddListener(() => OnPickedResponse(response, index));
            if (previous is not null) LinkVertically(previous, button);
            if (i == 0) EventSystem.Current?.SetSelectedGameObject(clone);
            tempResponseButtons.Add(clone);
            height += responseButtonHeight;
            previous = button;
        }
        ShownAtFrame = Time.FrameCount;
        if (responseBox is not null)
        {
            responseBox.SizeDelta = new Microsoft.Xna.Framework.Vector2(responseBox.SizeDelta.X, height);
            responseBox.GameObject.SetActive(true);
        }
    }

    public void OnPickedResponse(Response_Script response, int responseIndex)
    {
        HideResponses();
        if (responseEvents is not null && responseIndex >= 0 && responseIndex < responseEvents.Length)
            responseEvents[responseIndex]?.OnPickedResponse?.Invoke();
        // Events belong to the first set of responses of a conversation; follow-ups fire none.
        responseEvents = null;
        if (dialogueUI is null) return;
        if (response.DialogueObject is { } next) dialogueUI.LoadNextDialogue(next);
        else dialogueUI.CloseDialogueBox();
    }

    /// <summary>Presses the focused response button (the first one when the focus is elsewhere), as the interact key
    /// does. False when no buttons are up.</summary>
    public bool PickFocused()
    {
        if (tempResponseButtons.Count == 0) return false;
        var focused = EventSystem.Current?.CurrentSelectedGameObject;
        var target = tempResponseButtons.Contains(focused!) ? focused! : tempResponseButtons[0];
        target.GetComponent<Button>()?.Press();
        return true;
    }

    /// <summary>Takes the buttons away (the box closing does this too).</summary>
    public void HideResponses()
    {
        ShownAtFrame = -1;
        responseBox?.GameObject.SetActive(false);
        var es = EventSystem.Current;
        foreach (var b in tempResponseButtons)
        {
            if (es?.CurrentSelectedGameObject == b) es.SetSelectedGameObject(null);
            Destroy(b);
        }
        tempResponseButtons.Clear();
    }

    private static void LinkVertically(Selectable above, Selectable below)
    {
        var up = above.Navigation;
        up.Mode = NavigationMode.Explicit;
        up.SelectOnDown = below;
        above.Navigation = up;
        var down = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = above };
        below.Navigation = down;
    }
}
