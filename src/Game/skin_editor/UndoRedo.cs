using Engine;
using Engine.UI;
using GloamKnights.Foundation;

namespace GloamKnights.SkinEditor;

/// <summary>
/// The editor's two stacks of reversal actions. Running an undo action repaints the old colours and records its own
/// reversal on the redo stack (and the other way round); a new change by the player empties the redo stack. The
/// undo and redo buttons are interactable exactly while their stack holds something.
/// </summary>
public class UndoRedo : Behaviour
{
    private static UndoRedo? slot;
    static UndoRedo() => Singleton.ClearWhenRunEnds(() => slot = null);
    public static UndoRedo? instance => Singleton.Live(slot);

    public Button? undoButton;
    public Button? redoButton;

    public readonly Stack<Action> undoActions = new();
    public readonly Stack<Action> redoActions = new();

    public override void Start()
    {
        Singleton.Claim(ref slot, this, ManagerLifetime.LastWins);
        UpdateButtonState();
    }

    public void AddUndoAction(Action action) { undoActions.Push(action); UpdateButtonState(); }
    public void AddRedoAction(Action action) { redoActions.Push(action); UpdateButtonState(); }
    public void ClearRedoActions() { redoActions.Clear(); UpdateButtonState(); }
    public void ClearUndoActions() { undoActions.Clear(); UpdateButtonState(); }

    public void ClearActions()
    {
        ClearRedoActions();
        ClearUndoActions();
    }

    public void Undo()
    {
        if (undoActions.Count == 0) return;
        undoActions.Pop()();
        UpdateButtonState(); // a reversal that changed nothing pushes nothing, but the pop still changed the stack
    }

    public void Redo()
    {
        if (redoActions.Count == 0) return;
        redoActions.Pop()();
        UpdateButtonState();
    }

    public void UpdateButtonState()
    {
        if (undoButton is not null) undoButton.Interactable = undoActions.Count > 0;
        if (redoButton is not null) redoButton.Interactable = redoActions.Count > 0;
    }
}
