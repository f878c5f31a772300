/*
 * Builds the daily quests panel in code and returns its manager with the references filled in.
 * Build makes the canvas, the frame and the countdown, then calls Row once for each place in the
 * manager's questUis, and last wires the close button and hides the panel. Row only lays out and
 * connects a QuestUi; its texts, pictures and bar get their values later from SetQuestUi.
 */
using Engine;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Progression;

/// <summary>The daily quests panel: three rows (picture, text, bar, reward, claim) and the countdown to tomorrow.</summary>
public static class QuestsPanelBuilder
{
    public const string Title = "MISIONES DIARIAS", ClaimCaption = "RECLAMAR", CloseCaption = "CERRAR";
    public const string TimeMessage = "Nuevas misiones en ";
    public static readonly Color Unclaimed = Color.White, Claimed = new(0x80, 0x78, 0x88);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static DailyQuestsManager Build(Transform parent)
    {
        var canvas = UiKit.Canvas("DailyQuests", HudBuilder.MenuOrder, parent);
        // The manager sits on the canvas object and not on the panel root, so hiding the root at
        // the end leaves the manager's own object active.
        var manager = canvas.GameObject.AddComponent<DailyQuestsManager>();
        var root = UiKit.Stretched("Panel", canvas.Transform);
        UiKit.Fill(root, new Color(0x14, 0x0f, 0x1c, 0x90));
        var panel = UiKit.Element("Frame", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(900, 600));
        UiKit.Picture(panel, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -50), new Vector2(800, 52)), Title, TextSize.Body, UiKit.Gold);
        var clock = UiKit.Label(UiKit.Element("HoursLeft", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -96), new Vector2(800, 28)), "", TextSize.Small, UiKit.Bone);
        var hours = clock.GameObject.AddComponent<HoursLeft>();
        hours.text = clock;
        hours.messageBeforeTime = TimeMessage;

        var rows = new List<Selectable>();
        // The length of the manager's array sets the number of rows. Tops are spaced 128 apart for
        // rows 116 high, leaving gaps of 12: the first three lie at -186, -314 and -442.
        for (int i = 0; i < manager.questUis.Length; i++)
        {
            // Array places count from 0 but quest slots from 1, hence i + 1.
            var row = Row(panel.Transform, i + 1, -186 - i * 128);
            manager.questUis[i] = row;
            if (row.claimButton is not null) rows.Add(row.claimButton);
        }

        var close = UiKit.Button("Close", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(260, 60), "button_red", CloseCaption, out var closeLabel);
        UiKit.Size(closeLabel, TextSize.Small);
        close.OnClick.AddListener(manager.CloseDailyQuests);
        manager.closeButton = close;

        manager.dailyQuestsPanel = root.GameObject;
        root.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// The slot number given here is the one the row later reads and claims, so it must be a valid
    /// QuestTracker slot.
    /// </summary>
    private static QuestUi Row(Transform panel, int slot, float y)
    {
        var rt = UiKit.Element("Quest" + slot, panel, new Vector2(0.5f, 1), Centre, new Vector2(0, y), new Vector2(820, 116));
        var back = UiKit.Picture(rt, "panel", sliced: true);
        var ui = rt.GameObject.AddComponent<QuestUi>();
        ui.questIndex = slot;
        ui.panel = back;
        ui.panelSprCols = new[] { Unclaimed, Claimed };
        // QuestUi picks from this array by the number of the quest type, so the icons must stay in
        // the order of that enum.
        ui.questIconSpr = Array.ConvertAll(ProgressionArt.QuestIcons, ProgressionArt.Get);
        // Indexed by the number of the reward type: coin first, gem second.
        ui.rewardIconSpr = new[] { UiKit.Sprite("coin"), UiKit.Sprite("gem") };

        var iconRt = UiKit.Element("Icon", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(12 * 6, 12 * 6));
        ui.icon = UiKit.Fill(iconRt, Color.White);
        ui.icon.RaycastTarget = false;
        var checkRt = UiKit.Element("Check", iconRt.Transform, new Vector2(1, 0), Centre, new Vector2(-4, 8), new Vector2(11 * 4, 9 * 4));
        var check = UiKit.Fill(checkRt, Color.White);
        check.Sprite = ProgressionArt.Get("check");
        check.RaycastTarget = false;
        ui.check = checkRt.GameObject;

        ui.description = UiKit.Label(UiKit.Element("Description", rt.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(112, -16), new Vector2(460, 36)), "", TextSize.Small, UiKit.White, HorizontalAlignment.Left);

        var bar = UiKit.Element("Bar", rt.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(112, 18), new Vector2(360, 28));
        UiKit.Picture(bar, "bar_back", sliced: true).RaycastTarget = false;
        // The area is 344 by 16 inside a bar of 360 by 28, which leaves a margin of 8 at the sides
        // and 6 above and below the fill.
        var area = UiKit.Element("FillArea", bar.Transform, Centre, Centre, Vector2.Zero, new Vector2(360 - 16, 28 - 12));
        var fill = UiKit.Stretched("Fill", area.Transform);
        UiKit.Picture(fill, "slider_fill").RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The slider only displays progress: it takes no input, and without navigation a pad's
        // focus does not stop on it.
        slider.Interactable = false;
        slider.Navigation = new Navigation { Mode = NavigationMode.None };
        ui.slider = slider;
        ui.sliderProgress = UiKit.Label(UiKit.Element("Progress", rt.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(484, 14), new Vector2(140, 36)), "", TextSize.Small, UiKit.Bone, HorizontalAlignment.Left);

        var rewardIcon = UiKit.Element("RewardIcon", rt.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-150, -20), new Vector2(9 * 4, 9 * 4));
        ui.rewardIcon = UiKit.Fill(rewardIcon, Color.White);
        ui.rewardIcon.RaycastTarget = false;
        ui.reward = UiKit.Label(UiKit.Element("Reward", rt.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -18), new Vector2(124, 40)), "", TextSize.Small, UiKit.Gold, HorizontalAlignment.Right);

        var claim = UiKit.Button("Claim", rt.Transform, new Vector2(1, 0), new Vector2(-100, 36), new Vector2(176, 52), "button", ClaimCaption, out var label);
        UiKit.Size(label, TextSize.Small);
        // The listener is bound to this row's own QuestUi, so the click claims this row's slot.
        claim.OnClick.AddListener(ui.Claim);
        ui.claimButton = claim;
        // The button and the check start hidden because SetQuestUi returns early for an empty slot
        // and would not hide them.
        claim.GameObject.SetActive(false);
        checkRt.GameObject.SetActive(false);
        return ui;
    }
}
