/*
 * Builds the achievements grid and shows it over the running scene. Open reuses a view already in
 * the scene or has Build make one with its panel hidden, then Show activates the panel, calls
 * Refresh to read the stored unlocks and moves the focus into the grid. While the panel is open,
 * Update follows the focus and a click on a cell reports directly; both end in Describe, with
 * shownFor holding the object last handled. Close hides the panel and gives the focus back to
 * whatever held it before.
 */
using Engine;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Progression;

/// <summary>
/// The achievements list: every achievement's picture in a grid, dimmed under a lock until it is unlocked, and the
/// name and description of the one under the focus or the pointer. Opens over whatever scene runs.
/// </summary>
public class AchievementListView : Behaviour, ICancelHandler
{
    public const string Title = "LOGROS", CloseCaption = "CERRAR", CountSuffix = " conseguidos";
    public const int Columns = 6;
    public const float Cell = 104f;
    public const int ViewOrder = HudBuilder.PopUpOrder - 1;
    public static readonly Color LockedTint = new(0x3a, 0x33, 0x48);

    public GameObject? panel;
    public UiText? nameText, descriptionText, countText;
    public Button? closeButton;
    /// <summary>
    /// One entry per achievement, in list order; Index points into list.achievements, so list must
    /// not be replaced without rebuilding the cells.
    /// </summary>
    public readonly List<(Button Cell, Image Picture, GameObject Lock, int Index)> cells = new();
    public LogrosObjeto list = new();

    /// <summary>
    /// focusBefore is what Show found focused, for Close to restore; shownFor is the focused or
    /// clicked object last handled, so Update does no work while the focus stays put.
    /// </summary>
    private GameObject? focusBefore, shownFor;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>Opens the list in the running scene, building it the first time.</summary>
    public static AchievementListView Open()
    {
        var view = GameObject.FindObjectOfType<AchievementListView>(includeInactive: true) ?? Build(null);
        view.Show();
        return view;
    }

    public void Show()
    {
        if (panel is null) return;
        // Read before the focus moves into the grid, or Close would have nothing outside the list
        // to return to.
        focusBefore = EventSystem.Current?.CurrentSelectedGameObject;
        panel.SetActive(true);
        Refresh();
        // With no achievements there is no cell to focus, so the close button takes it and the
        // list can still be left by keyboard or pad.
        if (cells.Count > 0) EventSystem.Current?.SetSelectedGameObject(cells[0].Cell.GameObject);
        else if (closeButton is not null) EventSystem.Current?.SetSelectedGameObject(closeButton.GameObject);
    }

    public void Close()
    {
        if (panel is null || !panel.ActiveSelf) return;
        panel.SetActive(false);
        // The earlier object may have gone or been hidden while the list was open; then the focus
        // is not handed back to it.
        if (focusBefore is not null && focusBefore && focusBefore.ActiveInHierarchy) EventSystem.Current?.SetSelectedGameObject(focusBefore);
    }

    /// <summary>Escape or the pad's back button with the focus in the list.</summary>
    public void OnCancel() => Close();

    /// <summary>Shows each achievement as stored now.</summary>
    public void Refresh()
    {
        int unlocked = 0;
        foreach (var (cell, picture, lockMark, index) in cells)
        {
            // The flag is read from the stored preferences on each call, so an unlock made since
            // the last opening shows up without rebuilding the grid.
            bool open = list.achievements[index].unlocked;
            if (open) unlocked++;
            picture.Color = open ? Color.White : LockedTint;
            lockMark.SetActive(!open);
        }
        // With 3 of 14 unlocked this reads "3/14 conseguidos".
        if (countText is not null) countText.Value = unlocked + "/" + cells.Count + CountSuffix;
        // Forgetting the last object makes the next Update describe the focused cell afresh; until
        // then the first achievement fills the texts. An empty list passes -1, which Describe
        // ignores.
        shownFor = null;
        Describe(cells.Count > 0 ? 0 : -1);
    }

    public override void Update()
    {
        if (!IsOpen) return;
        var focus = EventSystem.Current?.CurrentSelectedGameObject;
        if (focus is null || ReferenceEquals(focus, shownFor)) return;
        shownFor = focus;
        // Focus on something other than a cell, such as the close button, matches nothing here, so
        // the last description stays on screen.
        foreach (var c in cells)
            if (ReferenceEquals(c.Cell.GameObject, focus)) { Describe(c.Index); return; }
    }

    private void Describe(int index)
    {
        if (index < 0 || index >= list.achievements.Length) return;
        var a = list.achievements[index];
        if (nameText is not null) nameText.Value = a.achName;
        if (descriptionText is not null) descriptionText.Value = a.description;
    }

    // --- building -------------------------------------------------------------------------------------------------

    public static AchievementListView Build(Transform? parent)
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("AchievementList", ViewOrder, parent);
        var view = canvas.GameObject.AddComponent<AchievementListView>();
        // Loaded before the layout, because the row count and the cells come from its length.
        view.list = LogrosObjeto.FromContent();
        var root = UiKit.Stretched("List", canvas.Transform);
        UiKit.Fill(root, new Color(0x14, 0x0f, 0x1c, 0xc0));
        var centre = new Vector2(0.5f, 0.5f);
        // Rounds up to whole rows: 12 achievements give 17 / 6 = 2, 13 give 18 / 6 = 3. An empty
        // list gives 0, raised to 1 so the frame keeps a grid area.
        int rows = Math.Max(1, (view.list.achievements.Length + Columns - 1) / Columns);
        // Three rows make a frame of 744 by 642. Of the extra 330 in height, 128 lies above the
        // grid for title and count, and 202 below for name, description and close button.
        var frame = UiKit.Element("Frame", root.Transform, centre, centre, Vector2.Zero, new Vector2(Columns * Cell + 120, rows * Cell + 330));
        UiKit.Picture(frame, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", frame.Transform, new Vector2(0.5f, 1), centre, new Vector2(0, -48), new Vector2(600, 52)), Title, TextSize.Body, UiKit.Gold);
        view.countText = UiKit.Label(UiKit.Element("Count", frame.Transform, new Vector2(0.5f, 1), centre, new Vector2(0, -92), new Vector2(600, 28)), "", TextSize.Small, UiKit.Bone);

        var lockSprite = ProgressionArt.Get("lock");
        var buttons = new List<Button>();
        for (int i = 0; i < view.list.achievements.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Measured from the frame's top centre to the cell's centre: columns run from -260 to
            // 260 in steps of 104, and the first two rows sit at -180 and -284.
            var pos = new Vector2((col - (Columns - 1) / 2f) * Cell, -128 - row * Cell - Cell / 2);
            var cellRt = UiKit.Element("Cell" + i, frame.Transform, new Vector2(0.5f, 1), centre, pos, new Vector2(Cell - 8, Cell - 8));
            var back = UiKit.Picture(cellRt, "panel", sliced: true);
            var button = cellRt.GameObject.AddComponent<Button>();
            button.TargetGraphic = back;
            // The listener needs its own copy: a for loop has a single i, which would equal the
            // list's length by the time a cell is clicked.
            int index = i;
            button.OnClick.AddListener(() => { view.shownFor = button.GameObject; view.Describe(index); });
            var picRt = UiKit.Element("Picture", cellRt.Transform, centre, centre, Vector2.Zero, new Vector2(16 * 4, 16 * 4));
            var picture = UiKit.Fill(picRt, Color.White);
            picture.Sprite = view.list.achievements[i].image;
            // Lets the pointer through to the cell's background, which is the button's target
            // graphic.
            picture.RaycastTarget = false;
            var lockRt = UiKit.Element("Lock", cellRt.Transform, new Vector2(1, 0), centre, new Vector2(-18, 20), new Vector2(7 * 4, 8 * 4));
            var lockImage = UiKit.Fill(lockRt, Color.White);
            lockImage.Sprite = lockSprite;
            lockImage.RaycastTarget = false;
            view.cells.Add((button, picture, lockRt.GameObject, i));
            buttons.Add(button);
        }

        view.nameText = UiKit.Label(UiKit.Element("Name", frame.Transform, new Vector2(0.5f, 0), centre, new Vector2(0, 168), new Vector2(Columns * Cell, 40)), "", TextSize.Small, UiKit.White);
        var description = UiKit.Label(UiKit.Element("Description", frame.Transform, new Vector2(0.5f, 0), centre, new Vector2(0, 124), new Vector2(Columns * Cell, 40)), "", TextSize.Small, UiKit.Bone);
        description.Wrap = true;
        view.descriptionText = description;
        var close = UiKit.Button("Close", frame.Transform, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(260, 60), "button_red", CloseCaption, out var closeLabel);
        UiKit.Size(closeLabel, TextSize.Small);
        close.OnClick.AddListener(view.Close);
        view.closeButton = close;
        // Runs after the loop because a cell's links point at cells created later.
        LinkGrid(buttons, close);

        view.panel = root.GameObject;
        // Hides the panel but not the canvas object carrying this component, which is why Update
        // checks IsOpen.
        root.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Arrows move across the grid; down from the last row reaches the close button, up from it the grid.</summary>
    private static void LinkGrid(List<Button> cells, Button close)
    {
        int n = cells.Count;
        for (int i = 0; i < n; i++)
        {
            // Left and right wrap within the row, including a short last one. With 14 cells, left
            // from 12 gives min(13, 17) = 13, and right from 13 gives 13 - 1 = 12.
            int col = i % Columns;
            // Down tests for a cell directly below: with 14 cells, 7 leads to 13, but 8 has
            // nothing under it and leads to the close button.
            cells[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnLeft = cells[col == 0 ? Math.Min(n - 1, i + Columns - 1) : i - 1],
                SelectOnRight = cells[col == Columns - 1 || i == n - 1 ? i - col : i + 1],
                SelectOnUp = i >= Columns ? cells[i - Columns] : close,
                SelectOnDown = i + Columns < n ? cells[i + Columns] : close,
            };
        }
        close.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = n > 0 ? cells[n - 1] : null, SelectOnDown = n > 0 ? cells[0] : null };
    }
}
