/*
 * Tests the three stored quest slots from filling to claiming and refilling. Scene builds a wallet
 * and the quests panel, which fills the slots from the date, so each test that uses it sets a
 * TestClock first. A slot is one text of the form date@quest@progress@claimed; QuestTracker reads
 * and rewrites it, and RefreshTrackers replaces slots that are out of date or damaged. Slots count
 * from 1, while quest arrays and panel rows count from 0, hence the slot - 1 in many places.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Progression;
using static GloamKnights.Progression.QuestData;

namespace Game.Tests.Progression;

/// <summary>The three stored slots: filled by day, counting what the game reports, paying once, refilled at midnight.</summary>
public class QuestSlotTests
{
    private static readonly DateTime March7 = new(2025, 3, 7, 15, 30, 0);

    /// <summary>
    /// The wallet is created before the panel, and both exist only after h.Scene has run its
    /// callback. The step then lets the panel start and fill the slots.
    /// </summary>
    private static (HudHost Host, DailyQuestsManager Quests, CoinHud_Script Wallet) Scene()
    {
        var h = new HudHost();
        DailyQuestsManager? quests = null;
        CoinHud_Script? wallet = null;
        h.Scene(() =>
        {
            wallet = new GameObject("Wallet").AddComponent<CoinHud_Script>();
            quests = QuestsPanelBuilder.Build(new GameObject("Menus").Transform);
        });
        h.Step();
        return (h, quests!, wallet!);
    }

    /// <summary>
    /// Turns the array position into a slot number. A type the day does not have gives -1 + 1 = 0,
    /// which is no slot, so callers ask only for types that 7 March has.
    /// </summary>
    private static int SlotOf(QuestType type) => Array.FindIndex(QuestTracker.GetQuestTrackers(), t => t!.questData.questType == type) + 1;

    [Fact]
    public void A_fresh_install_fills_the_three_slots_with_todays_quests()
    {
        using var clock = new TestClock(March7);
        var (h, _, _) = Scene();
        using var _h = h;
        var today = DailyQuestsManager.GetQuestsOfTheDay(March7);
        for (int slot = 1; slot <= 3; slot++)
            Assert.Equal("07/03/2025@" + today[slot - 1] + "@0@0", PlayerPrefs.GetString(StoredKeys.Quest(slot)));
        Assert.Equal("07/03/2025", PlayerPrefs.GetString(StoredKeys.QuestRefresh));
    }

    [Fact]
    public void Progress_counts_for_the_slot_of_its_type_and_stops_at_the_target()
    {
        using var clock = new TestClock(March7);
        var (h, _, _) = Scene();
        using var _h = h;
        int slot = SlotOf(QuestType.KillEnemies);
        Assert.Equal(50, QuestTracker.GetQuestTracker(slot)!.questData.questQuantity);
        // The 51st call goes past the target of 50 and still returns true, because the day has a
        // quest of this type; the stored progress stays at 50.
        for (int i = 0; i < 51; i++) Assert.True(QuestTracker.AddProgressToQuest(QuestType.KillEnemies, 1));
        Assert.EndsWith("@50@0", PlayerPrefs.GetString(StoredKeys.Quest(slot)));
        Assert.True(QuestTracker.IsQuestCompleted(slot));

        // 7 March has no wave quest: reporting one stores nothing.
        var before = Enumerable.Range(1, 3).Select(s => PlayerPrefs.GetString(StoredKeys.Quest(s))).ToArray();
        // The result is false only because no slot matches the type, and the three texts must stay
        // as they were, character for character.
        Assert.False(QuestTracker.AddProgressToQuest(QuestType.SurviveRaids, 1));
        Assert.Equal(before, Enumerable.Range(1, 3).Select(s => PlayerPrefs.GetString(StoredKeys.Quest(s))));
    }

    [Fact]
    public void A_claim_pays_once_even_across_a_restart_and_later_progress_is_ignored()
    {
        using var clock = new TestClock(March7);
        string file = Path.Combine(Path.GetTempPath(), "gk-quests-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The host is not under using here, since it is disposed by hand halfway to act out a
            // restart. The settings are switched to the file after the scene is built, so
            // RefreshTrackers has to run again to fill the slots there.
            var (h, quests, wallet) = Scene();
            PlayerPrefs.Initialize(file);
            quests.RefreshTrackers(false);
            int slot = SlotOf(QuestType.KillEnemies);
            QuestTracker.AddProgressToQuest(QuestType.KillEnemies, 50);
            quests.OpenDailyQuests();
            var row = quests.questUis[slot - 1]!;
            Assert.True(row.claimButton!.GameObject.ActiveSelf);
            row.claimButton.Press();
            // The quest of 50 enemies pays 40 gems. The balance is checked again after a second
            // Claim on the same row, which must add nothing.
            Assert.Equal(40, wallet.Gems);
            Assert.False(row.claimButton.GameObject.ActiveSelf);
            Assert.Equal(QuestsPanelBuilder.Claimed, row.panel!.Color);
            row.Claim();
            Assert.Equal(40, wallet.Gems);
            // Progress on a claimed quest is accepted with true but changes nothing: the count
            // read after the restart is still 50.
            Assert.True(QuestTracker.AddProgressToQuest(QuestType.KillEnemies, 1));
            h.Dispose();

            // The game starts again the same day with the same stored settings.
            var (h2, quests2, wallet2) = Scene();
            using var _h2 = h2;
            PlayerPrefs.Initialize(file);
            // The second wallet was built before the file was opened, so it has to load its
            // balance again before the 40 gems can show.
            wallet2.LoadCurrency();
            quests2.RefreshTrackers(false);
            Assert.True(QuestTracker.IsQuestClaimed(slot));
            Assert.Equal(50, QuestTracker.GetQuestProgress(slot));
            QuestTracker.ClaimQuest(slot);
            Assert.Equal(40, wallet2.Gems);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void An_incomplete_quest_cannot_be_claimed()
    {
        using var clock = new TestClock(March7);
        var (h, _, wallet) = Scene();
        using var _h = h;
        int slot = SlotOf(QuestType.KillBosses);
        // One short of the day's target of 15. This quest pays in coins, so the coin balance is
        // the one that would reveal a payout.
        QuestTracker.AddProgressToQuest(QuestType.KillBosses, 14);
        QuestTracker.ClaimQuest(slot);
        Assert.Equal(0, wallet.Coins);
        Assert.False(QuestTracker.IsQuestClaimed(slot));
    }

    [Fact]
    public void The_day_changing_while_the_panel_is_open_brings_the_new_days_quests_within_a_second()
    {
        using var clock = new TestClock(new DateTime(2025, 3, 7, 23, 59, 59));
        var (h, quests, _) = Scene();
        using var _h = h;
        QuestTracker.AddProgressToQuest(QuestType.KillEnemies, 7);
        quests.OpenDailyQuests();
        var hours = quests.dailyQuestsPanel!.GetComponentInChildren<HoursLeft>()!;
        h.Step();
        Assert.Equal(QuestsPanelBuilder.TimeMessage + "00:00:01", hours.text!.Value);
        var firstRow = quests.questUis[0]!;
        Assert.Equal("Elimina a 15 bosses", firstRow.description!.Value);

        clock.Now = new DateTime(2025, 3, 8, 0, 0, 0, 200);
        h.StepSeconds(1.05f);
        var march8 = DailyQuestsManager.GetQuestsOfTheDay(clock.Now);
        Assert.Equal("08/03/2025", PlayerPrefs.GetString(StoredKeys.QuestRefresh));
        for (int slot = 1; slot <= 3; slot++)
        {
            Assert.Equal("08/03/2025@" + march8[slot - 1] + "@0@0", PlayerPrefs.GetString(StoredKeys.Quest(slot)));
            Assert.Equal(march8[slot - 1]!.questDescription, quests.questUis[slot - 1]!.description!.Value);
        }
        // At 0.2 s past midnight almost a full day is left. Only the tens of the seconds are
        // fixed, so the test does not depend on the exact moment the text was last written.
        Assert.StartsWith(QuestsPanelBuilder.TimeMessage + "23:59:5", hours.text.Value);
    }

    [Fact]
    public void A_damaged_slot_is_logged_and_filled_again_and_the_other_slots_keep_their_progress()
    {
        using var clock = new TestClock(March7);
        var (h, quests, _) = Scene();
        using var _h = h;
        QuestTracker.AddProgressToQuest(QuestType.KillEnemies, 9);
        QuestTracker.AddProgressToQuest(QuestType.EatFood, 4);
        string second = PlayerPrefs.GetString(StoredKeys.Quest(2)), third = PlayerPrefs.GetString(StoredKeys.Quest(3));
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 77);
        // The text is cut off in the middle of the quest but keeps today's date, so the damage
        // alone, not the date, must lead to a refill.
        PlayerPrefs.SetString(StoredKeys.Quest(1), "07/03/2025@2,0,Elimina a 15 bo");

        Assert.Null(QuestTracker.GetQuestTracker(1));
        Assert.True(h.LoggedLine("The daily quest slot QUEST_1 holds a damaged text"));
        // Only slot 1 may be rewritten. Slots 2 and 3 keep their 9 kills and 4 meals, and the 77
        // coins show that other settings are left alone.
        quests.RefreshTrackers(true);
        Assert.Equal("07/03/2025@" + DailyQuestsManager.GetQuestsOfTheDay(March7)[0] + "@0@0", PlayerPrefs.GetString(StoredKeys.Quest(1)));
        Assert.Equal(second, PlayerPrefs.GetString(StoredKeys.Quest(2)));
        Assert.Equal(third, PlayerPrefs.GetString(StoredKeys.Quest(3)));
        Assert.EndsWith("@9@0", second);
        Assert.Equal(77, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
    }

    [Fact]
    public void A_slot_from_an_earlier_day_takes_no_progress_until_it_is_filled_again()
    {
        using var clock = new TestClock(March7);
        var (h, _, _) = Scene();
        using var _h = h;
        // The clock moves on a day with no step or refresh, so slot 2 still holds the kill quest
        // of 7 March. The type matches and only the date is wrong, which is enough to refuse the
        // progress.
        clock.Now = March7.AddDays(1);
        var stored = PlayerPrefs.GetString(StoredKeys.Quest(2));
        Assert.False(QuestTracker.AddProgressToQuest(QuestType.KillEnemies, 1));
        Assert.Equal(stored, PlayerPrefs.GetString(StoredKeys.Quest(2)));
    }

    /// <summary>
    /// At 18:50:57 there are 5 h 9 min 3 s left, shown as 05:09:03. Exactly at midnight a whole day
    /// is left; a TimeSpan of one day has an Hours part of 0, so the hours must come from the total
    /// to show 24.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, "00:00:01")]
    [InlineData(18, 50, 57, "05:09:03")]
    [InlineData(0, 0, 0, "24:00:00")]
    public void The_countdown_shows_the_time_to_midnight_in_two_digit_parts(int h, int m, int s, string shown)
    {
        var now = new DateTime(2025, 3, 7, h, m, s);
        Assert.Equal("x" + shown, HoursLeft.Format("x", now.Date.AddDays(1) - now));
    }
}
