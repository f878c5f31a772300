using System.Collections;
using Engine;
using Engine.Input;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Player;
using UiText = Engine.UI.Text;

namespace GloamKnights.Dialogue;

/// <summary>A one-shot completion flag, set once and polled once a frame by the routine that waits for it.</summary>
public sealed class DialogueSignal
{
    public bool IsSet { get; private set; }
    public void Set() => IsSet = true;
}

/// <summary>
/// The scene's dialogue box: opens on a dialogue, types each line, waits for interact between lines and after the
/// last line closes or offers the responses. While it is open (<see cref="IsOpen"/>) the player is frozen. A press
/// during typing never skips a line: holding interact only types faster.
/// </summary>
public class Dialogue_UI_Script : Behaviour
{
    public const float DefaultInputDelay = 0.3f;

    private static Dialogue_UI_Script? dialogueInstance;
    static Dialogue_UI_Script() => Singleton.ClearWhenRunEnds(() => dialogueInstance = null);
    /// <summary>The most recently created dialogue box.</summary>
    public static Dialogue_UI_Script? DialogueInstance => dialogueInstance ? dialogueInstance : null;

    public GameObject? dialogueBox;
    public UiText? textLabel;
    public DialogueSignal? currentTcs;
    public DialogueSignal? currentResponseTcs;
    public bool dialogueStarted;
    /// <summary>Keyboard and gamepad presses are ignored while set.</summary>
    public bool inputLocked = true;
    /// <summary>Least time between two accepted keyboard or gamepad presses, seconds.</summary>
    public float inputDelay = DefaultInputDelay;
    public float inputDelayDynamic;
    public ResponseHandler_Script? responseHandler;
    public TypewritterEffect_Script? typewritterEffect;

    /// <summary>The dialogue lock other features read.</summary>
    public bool IsOpen { get; protected set; }

    // Closing the box abandons whatever sequence is waiting: each sequence ends once this count moves on.
    private int closings;
    // The pause menu's lock is taken while the box is open (Enter picks a response and also pauses), and given
    // back only by whoever took it: a door or the death menu may hold it too.
    private Menu_Manager? pauseHeld;
    private readonly Action<InputAction.CallbackContext> onStarted, onPerformed, onCancelled;
    private InputAction? boundInteract;

    public Dialogue_UI_Script()
    {
        onStarted = OnInteractStarted;
        onPerformed = OnInteractPressed;
        onCancelled = OnInteractCancelled;
    }

    public override void Awake()
    {
        dialogueInstance = this;
        typewritterEffect ??= GetComponent<TypewritterEffect_Script>();
        responseHandler ??= GetComponent<ResponseHandler_Script>();
        inputDelayDynamic = inputDelay;
        CloseDialogueBox();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(dialogueInstance, this)) dialogueInstance = null;
    }

    // --- input binding -------------------------------------------------------------------------------------------

    public override void OnEnable() => this.ExecuteInNextFrame(BindInput);

    public override void OnDisable()
    {
        if (MobileInput.Instance is { } mobile)
        {
            mobile.interactAction = null;
            mobile.interactAction_HoldDown = null;
            mobile.interactAction_HoldUp = null;
        }
        try
        {
            if (boundInteract is not null)
            {
                boundInteract.Started -= onStarted;
                boundInteract.Performed -= onPerformed;
                boundInteract.Canceled -= onCancelled;
            }
        }
        catch (Exception) { /* the touch path still works */ }
        boundInteract = null;
    }

    private void BindInput()
    {
        if (MobileInput.Instance is { } mobile)
        {
            mobile.interactAction = InteractMobile;
            mobile.interactAction_HoldDown = InteractDown;
            mobile.interactAction_HoldUp = InteractUp;
        }
        try
        {
            var interact = Player_Input.ControllerConfig?.Player.Interact;
            if (interact is null || boundInteract is not null) return;
            interact.Started += onStarted;
            interact.Performed += onPerformed;
            interact.Canceled += onCancelled;
            boundInteract = interact;
        }
        catch (Exception) { /* the touch path still works */ }
    }

    public override void Update()
    {
        if (inputDelayDynamic <= 0f) inputLocked = false;
        else
        {
            inputLocked = true;
            inputDelayDynamic -= Time.DeltaTime;
        }
    }

    public void OnInteractStarted(InputAction.CallbackContext context)
    {
        if (inputLocked) return;
        inputDelayDynamic = inputDelay;
        // With the answers up, interact picks the focused one, as Enter or a click does; only a press that began
        // after they appeared, so the press that brought them never answers too.
        if (responseHandler is { IsShowing: true } answers)
        {
            if (Time.FrameCount > answers.ShownAtFrame) answers.PickFocused();
            return;
        }
        InteractMobile();
    }

    public void OnInteractPressed(InputAction.CallbackContext context) => InteractDown();

    public void OnInteractCancelled(InputAction.CallbackContext context) => InteractUp();

    /// <summary>Touch button held down: type at the skip rate.</summary>
    public void InteractDown()
    {
        if (dialogueStarted && typewritterEffect is not null && typewritterEffect.IsRunning) typewritterEffect.tipewritterBool = true;
    }

    /// <summary>Touch button released: back to the normal rate.</summary>
    public void InteractUp()
    {
        if (dialogueStarted && typewritterEffect is not null && typewritterEffect.IsRunning) typewritterEffect.tipewritterBool = false;
    }

    /// <summary>The advance press: moves on to the next line once the current one is typed and waiting.</summary>
    public void InteractMobile()
    {
        if (!dialogueStarted || currentTcs is null) return;
        currentTcs.Set();
        currentTcs = null;
        Log.Info("Started Dialogue Called");
    }

    // --- flow --------------------------------------------------------------------------------------------------

    public void StartDialogue(DialogueObject_Script? dialogueObject)
    {
        IsOpen = true;
        if (pauseHeld is null && Menu_Manager.Instance is { cantPause: false } menu)
        {
            menu.cantPause = true;
            pauseHeld = menu;
        }
        if (typewritterEffect is not null) typewritterEffect.tipewritterBool = false;
        if (dialogueStarted) return;
        if (dialogueObject is null)
        {
            Log.Warning("A dialogue was asked for without a dialogue; the box stays closed");
            CloseDialogueBox();
            return;
        }
        dialogueBox?.SetActive(true);
        dialogueStarted = true;
        Log.Info($"Dialogue '{dialogueObject.name}' started");
        StartCoroutine(StepThroughDialogue(dialogueObject));
    }

    /// <summary>Continues with a follow-up dialogue after a response; the box stays open.</summary>
    public void LoadNextDialogue(DialogueObject_Script dialogueObject)
    {
        if (!dialogueStarted || currentResponseTcs is null) return;
        currentResponseTcs.Set();
        currentResponseTcs = null;
        Log.Info($"Dialogue '{dialogueObject.name}' started");
        StartCoroutine(StepThroughDialogue(dialogueObject));
    }

    public void AddResponseEvents(ResponseEvent_Script[]? responseEvents) => responseHandler?.AddResponseEvents(responseEvents);

    public void CloseDialogueBox()
    {
        closings++;
        if (pauseHeld is not null)
        {
            if (pauseHeld) pauseHeld.cantPause = false;
            pauseHeld = null;
        }
        typewritterEffect?.Stop();
        responseHandler?.HideResponses();
        currentTcs = null;
        currentResponseTcs = null;
        IsOpen = false;
        dialogueBox?.SetActive(false);
        if (textLabel is not null) textLabel.Value = "";
        dialogueStarted = false;
    }

    private IEnumerator StepThroughDialogue(DialogueObject_Script dialogueObject)
    {
        var lines = dialogueObject.Dialogue;
        int opened = closings;
        for (int i = 0; ; i++)
        {
            if (i >= lines.Length)
            {
                if (!dialogueObject.HasResponses) CloseDialogueBox();
                // Responses without a single line would leave the box open with no way out: offer them at once.
                else if (lines.Length == 0) yield return WaitForResponse(dialogueObject);
                yield break;
            }
            if (typewritterEffect is not null) typewritterEffect.tipewritterBool = false;
            string line = DialogueText.Fill(lines[i]);
            yield return RunTypingEffect(line);
            if (closings != opened) yield break;
            if (textLabel is not null) textLabel.Value = line;

            if (i == lines.Length - 1 && dialogueObject.HasResponses)
            {
                yield return WaitForResponse(dialogueObject);
                yield break;
            }
            var advance = currentTcs = new DialogueSignal();
            while (!advance.IsSet)
            {
                if (closings != opened) yield break;
                yield return null;
            }
            Log.Info("INVOKED RESPONSE COMPLETED");
        }
    }

    private IEnumerator WaitForResponse(DialogueObject_Script dialogueObject)
    {
        int opened = closings;
        var chosen = currentResponseTcs = new DialogueSignal();
        responseHandler?.ShowResponses(dialogueObject.Responses!);
        while (!chosen.IsSet)
        {
            if (closings != opened) yield break;
            yield return null;
        }
        Log.Info("INVOKED NEXT DIALOGUE COMPLETED");
    }

    private IEnumerator RunTypingEffect(string line)
    {
        if (typewritterEffect is null)
        {
            if (textLabel is not null) textLabel.Value = line;
            yield break;
        }
        typewritterEffect.Run(line, textLabel);
        while (typewritterEffect.IsRunning) yield return null;
    }
}
