/*
 * Draws one stored quest slot and passes the player's claim on to it. The row keeps no copy of the
 * quest: SetQuestUi reads the slot through QuestTracker on each call, while the progress to draw
 * comes from the caller. Claim settles the reward in QuestTracker first and then redraws from what
 * is stored.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Progression;

/// <summary>One row of the quests panel: the quest of slot <see cref="questIndex"/>, its bar and its claim button.</summary>
public class QuestUi : Behaviour
{
    public int questIndex = 1;
    public Image? panel;
    public GameObject? check;
    public Image? icon, rewardIcon;
    public UiText? description, sliderProgress, reward;
    public Slider? slider;
    public Button? claimButton;
    /// <summary>Pictures by reward type (coins, gems) and by quest type.</summary>
    public Sprite?[] rewardIconSpr = Array.Empty<Sprite?>(), questIconSpr = Array.Empty<Sprite?>();
    /// <summary>Row colours: 0 unclaimed, 1 claimed.</summary>
    public Color[] panelSprCols = { Color.White, Color.Gray };

    /// <summary>
    /// Parses the stored slot on each read, so the result is a fresh copy: changing it does not
    /// change the slot.
    /// </summary>
    public QuestData? questData => QuestTracker.GetQuestTracker(questIndex)?.questData;

    /// <summary>
    /// An empty or expired slot returns early and leaves the row as it was last drawn.
    /// </summary>
    public void SetQuestUi(int progress)
    {
        var tracker = QuestTracker.GetQuestTracker(questIndex);
        if (tracker is null) return;
        var quest = tracker.questData;
        if (description is not null) description.Value = quest.questDescription;
        if (reward is not null) reward.Value = quest.questRewardQuantity.ToString(CultureInfo.InvariantCulture);
        if (rewardIcon is not null) rewardIcon.Sprite = Pick(rewardIconSpr, (int)quest.rewardType);
        if (icon is not null) icon.Sprite = Pick(questIconSpr, (int)quest.questType);

        int max = Math.Max(0, quest.questQuantity);
        // With a quantity of 20, a progress of 25 draws as 20; a claimed quest draws full whatever
        // is passed in.
        int value = tracker.claimed ? max : Math.Clamp(progress, 0, max);
        if (slider is not null)
        {
            slider.MinValue = 0;
            slider.MaxValue = max;
            slider.SetValueWithoutNotify(value);
        }
        if (sliderProgress is not null) sliderProgress.Value = value.ToString(CultureInfo.InvariantCulture) + "/" + quest.questQuantity.ToString(CultureInfo.InvariantCulture);
        if (panel is not null && panelSprCols.Length > 1) panel.Color = panelSprCols[tracker.claimed ? 1 : 0];

        // A quantity of 0 counts as full, since value and max are then both 0.
        bool full = value >= max;
        rewardIcon?.GameObject.SetActive(!tracker.claimed);
        check?.SetActive(full);
        claimButton?.GameObject.SetActive(full && !tracker.claimed);
    }

    /// <summary>The claim button: pays the reward once and shows the row as claimed.</summary>
    public void Claim()
    {
        // ClaimQuest itself refuses an incomplete or already claimed slot.
        QuestTracker.ClaimQuest(questIndex);
        SetQuestUi(0);
    }

    /// <summary>
    /// An index without a picture gives null instead of throwing.
    /// </summary>
    private static Sprite? Pick(Sprite?[] pictures, int index) => index >= 0 && index < pictures.Length ? pictures[index] : null;
}
