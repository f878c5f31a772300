using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Player;

namespace GloamKnights.Progression;

/// <summary>
/// The day's three quests: works out which they are from the date, fills the slots when the local day changes
/// (also while the game runs across midnight) and drives the quests panel.
/// </summary>
public class DailyQuestsManager : Behaviour
{
    /// <summary>How often the day is checked while the game runs, seconds.</summary>
    public const float DayCheckSeconds = 1f;
    /// <summary>Added to a seed that gave a quest type already chosen that day.</summary>
    public const int RepeatSeedStep = 123987;

    private static DailyQuestsManager? instance;
    static DailyQuestsManager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static DailyQuestsManager? Instance => Singleton.Live(instance);

    public GameObject? dailyQuestsPanel;
    /// <summary>The panel's rows for slots 1..3.</summary>
    public QuestUi?[] questUis = new QuestUi?[QuestTracker.SlotCount];
    public float timer;
    /// <summary>Takes the keyboard and pad focus when the panel opens and no reward waits to be claimed.</summary>
    public Button? closeButton;

    /// <summary>The panel is shown.</summary>
    public bool IsOpened => dailyQuestsPanel is not null && dailyQuestsPanel.ActiveSelf;

    // The day last checked, held so the once-a-second check reads no stored text.
    private DateTime refreshedDay;
    private readonly Action<InputAction.CallbackContext> onCancel;
    private bool subscribed, cancelPressed;

    public DailyQuestsManager() => onCancel = _ => cancelPressed = true;

    // Escape is also the pause key: the panel closes after this frame's input, while pausing is still forbidden.
    public override void LateUpdate()
    {
        if (!cancelPressed) return;
        cancelPressed = false;
        if (IsOpened) CloseDailyQuests();
    }

    // Escape (the interface's cancel) closes the panel, as its button does.
    public override void OnEnable()
    {
        if (subscribed || Player_Input.ControllerConfig is not { } config) return;
        try { config.UI.Cancel.Started += onCancel; subscribed = true; }
        catch (Exception e) { Log.Warning("Quests panel: the cancel action cannot be reached: " + e.Message); }
    }

    public override void OnDisable()
    {
        if (!subscribed || Player_Input.ControllerConfig is not { } config) return;
        try { config.UI.Cancel.Started -= onCancel; }
        catch (Exception e) { Log.Warning("Quests panel: " + e.Message); }
        subscribed = false;
    }

    public override void Awake()
    {
        Singleton.Claim(ref instance, this, ManagerLifetime.LastWins);
        RefreshTrackers(false);
    }

    public override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < DayCheckSeconds) return;
        timer = 0;
        if (refreshedDay < QuestTracker.Today && QuestTracker.lastTimeRefreshed < QuestTracker.Today) RefreshTrackers(true);
    }

    /// <summary>Shows the panel with the slots as stored now.</summary>
    public void OpenDailyQuests()
    {
        dailyQuestsPanel?.SetActive(true);
        // Like the selectors, the open panel keeps the pause menu from opening over it.
        if (Menu_Manager.Instance is { } menu) menu.cantPause = true;
        RefreshUI();
        Focus();
    }

    private void Focus()
    {
        GameObject? first = closeButton?.GameObject;
        foreach (var row in questUis)
            if (row is not null && row && row.claimButton is { } claim && claim.GameObject.ActiveInHierarchy) { first = claim.GameObject; break; }
        if (first is not null) EventSystem.Current?.SetSelectedGameObject(first);
    }

    public void CloseDailyQuests()
    {
        var es = EventSystem.Current;
        if (dailyQuestsPanel is not null && es?.CurrentSelectedGameObject is { } sel && sel.Transform.IsChildOf(dailyQuestsPanel.Transform)) es.SetSelectedGameObject(null);
        bool wasOpen = IsOpened;
        dailyQuestsPanel?.SetActive(false);
        if (wasOpen && Menu_Manager.Instance is { } menu) menu.cantPause = false;
    }

    /// <summary>Fills every empty or expired slot with today's quest; a slot already holding today's keeps its
    /// progress and claim.</summary>
    public void RefreshTrackers(bool refreshUi)
    {
        var quests = GetQuestsOfTheDay(Locale.Now);
        var trackers = QuestTracker.GetQuestTrackers();
        for (int i = 0; i < QuestTracker.SlotCount; i++)
        {
            if (quests[i] is null) { Log.Info(string.Format("Quest {0} is null", i)); continue; }
            if (trackers[i] is not null) continue;
            QuestTracker.lastTimeRefreshed = QuestTracker.Today;
            QuestTracker.SetQuestTracker(i + 1, quests[i]!);
        }
        refreshedDay = QuestTracker.Today;
        if (refreshUi) RefreshUI();
    }

    public void RefreshUI()
    {
        for (int i = 0; i < QuestTracker.SlotCount; i++)
        {
            var tracker = QuestTracker.GetQuestTracker(i + 1);
            if (tracker is null || i >= questUis.Length || questUis[i] is not { } row || !row) continue;
            row.SetQuestUi(tracker.currentProgress);
        }
    }

    // --- which quests a day has -------------------------------------------------------------------------------

    /// <summary>The three quests of a date (its time of day does not matter): three different types.</summary>
    public static QuestData?[] GetQuestsOfTheDay(DateTime date)
    {
        int seed = ConvertDateToSeed(date.Date);
        var chosen = new QuestData?[QuestTracker.SlotCount];
        for (int i = 0; i < chosen.Length; i++)
            chosen[i] = GetRandomQuestNoRepetition(unchecked(seed + i), (QuestData?[])chosen.Clone());
        return chosen;
    }

    /// <summary>The seed's quest, or the next one (seed stepped) whose type none of <paramref name="chosen"/> has.</summary>
    public static QuestData GetRandomQuestNoRepetition(int seed, QuestData?[] chosen)
    {
        var quest = QuestData.GenerateRandomQuest(seed);
        while (Array.Exists(chosen, q => q is not null && q.questType == quest.questType))
        {
            seed = unchecked(seed + RepeatSeedStep);
            quest = QuestData.GenerateRandomQuest(seed);
        }
        return quest;
    }

    /// <summary>year × 1000000 + month × 10000 + day × 100 − 2000000000, wrapping like 32-bit arithmetic.</summary>
    public static int ConvertDateToSeed(DateTime date)
        => unchecked(date.Year * 1000000 + date.Month * 10000 + date.Day * 100 - 2000000000);
}
