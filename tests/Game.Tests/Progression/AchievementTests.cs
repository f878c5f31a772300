/*
 * Runs the achievement banner and the achievement list view inside a HudHost and checks what they
 * show and store. The banner tests get a host and a manager from Scene, unlock entries by display
 * name, then advance the host by seconds and read the panel's position. The list view test writes
 * an unlock straight into PlayerPrefs and opens the view, which has to pick it up from there. Both
 * halves meet in the stored key, which is built from an entry's picture name and not from the name
 * the player sees.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Foundation;
using GloamKnights.Progression;

namespace Game.Tests.Progression;

/// <summary>Achievements unlock once, are stored by picture, and slide their banner in on real time.</summary>
public class AchievementTests
{
    /// <summary>
    /// The manager is made inside the scene callback, so it exists only once h.Scene has run; the
    /// step afterwards gives the new objects a first frame. The caller owns the host, and the tests
    /// dispose it through a using alias because a deconstructed tuple cannot itself be declared
    /// with using.
    /// </summary>
    private static (HudHost Host, Achievement_Manager Manager) Scene()
    {
        var h = new HudHost();
        Achievement_Manager? manager = null;
        h.Scene(() => manager = AchievementBannerBuilder.Build(new GameObject("Menus").Transform));
        h.Step();
        return (h, manager!);
    }

    [Fact]
    public void The_list_comes_from_the_data_file_with_its_pictures()
    {
        var (h, manager) = Scene();
        using var _h = h;
        var list = manager.achievementList!.achievements;
        Assert.Equal(AchievementList.Load()!.Achievements.Count, list.Length);
        Assert.All(list, a => Assert.NotNull(a.image));
        Assert.All(AchievementList.NamesUnlockedByTheGame, name => Assert.Contains(list, a => a.achName == name));
    }

    /// <summary>
    /// Of the four calls only the first may raise Unlocked: the second repeats a stored unlock, the
    /// third differs in case alone, and "Nadie" matches no entry. The handler sits on a static
    /// event, so it is removed in finally; otherwise it would outlive this test.
    /// </summary>
    [Fact]
    public void Unlocking_10_Oleadas_twice_stores_it_by_its_picture_and_shows_one_banner()
    {
        var (h, manager) = Scene();
        using var _h = h;
        var banners = new List<string>();
        Action<string> count = banners.Add;
        Achievement_Manager.Unlocked += count;
        try
        {
            manager.UnlockAchievement("10 Oleadas");
            h.StepSeconds(0.5f);
            manager.UnlockAchievement("10 Oleadas");
            manager.UnlockAchievement("10 oleadas");
            manager.UnlockAchievement("Nadie");
        }
        finally { Achievement_Manager.Unlocked -= count; }
        Assert.Equal(new[] { "10 Oleadas" }, banners);
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.AchievementUnlocked("ach_waves_10")));
        Assert.False(PlayerPrefs.HasKey(StoredKeys.AchievementUnlocked("10 Oleadas")));
        Assert.Equal("10 Oleadas", manager.nameUI!.Value);
        Assert.True(manager.achievementPanel!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With TimeScale at 0 only real time can move the panel. The checks fall at 0.1 s (below its
    /// start), 1.3 s (resting at downYpos), 4.3 s (more than one unit up again) and 5.8 s (back at
    /// upYpos and inactive).
    /// </summary>
    [Fact]
    public void The_banner_slides_in_waits_and_leaves_while_the_game_is_paused()
    {
        var (h, manager) = Scene();
        using var _h = h;
        Time.TimeScale = 0;
        manager.UnlockAchievement("Derrota a Orvek");
        var panel = manager.achievementPanel!;
        h.StepSeconds(0.1f);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.AnchoredPosition.Y < manager.upYpos);
        h.StepSeconds(1.2f);
        Assert.Equal(manager.downYpos, panel.AnchoredPosition.Y, 0.01f);
        h.StepSeconds(3.0f);
        Assert.True(panel.AnchoredPosition.Y > manager.downYpos + 1);
        h.StepSeconds(1.5f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(manager.upYpos, panel.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_second_achievement_within_a_second_replaces_the_first_banner_and_starts_from_the_top()
    {
        var (h, manager) = Scene();
        using var _h = h;
        manager.UnlockAchievement("15 Oleadas");
        h.StepSeconds(0.8f);
        // The jump back to upYpos is checked with no step in between, so the unlock itself has to
        // reset the position. From here the timing starts anew: resting at 3.0 s, gone by 4.7 s.
        manager.UnlockAchievement("Derrota a Fenn");
        Assert.Equal("Derrota a Fenn", manager.nameUI!.Value);
        Assert.Equal(manager.upYpos, manager.achievementPanel!.AnchoredPosition.Y, 0.01f);
        // The first banner would be sliding out by 3.8 s; the second still shows then.
        h.StepSeconds(3.0f);
        Assert.Equal(manager.downYpos, manager.achievementPanel.AnchoredPosition.Y, 0.01f);
        h.StepSeconds(1.7f);
        Assert.False(manager.achievementPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_entries_with_one_picture_share_one_stored_unlock()
    {
        var (h, manager) = Scene();
        using var _h = h;
        manager.achievementList = new LogrosObjeto
        {
            achievements = new[]
            {
                new Logro { achName = "Uno", imageName = "ach_world_1" },
                new Logro { achName = "Otro", imageName = "ach_world_1" },
            },
        };
        // Only "Uno" is unlocked, yet "Otro" must read as unlocked, since both lead to the key for
        // ach_world_1.
        manager.UnlockAchievement("Uno");
        Assert.True(Achievement_Manager.IsUnlocked(manager.achievementList, "Otro"));
    }
}

/// <summary>The list view shows every achievement, locked ones dimmed under a lock.</summary>
public class AchievementListViewTests
{
    [Fact]
    public void The_list_shows_locked_and_unlocked_achievements_and_the_focused_ones_text()
    {
        using var h = new HudHost();
        h.Scene(() => { });
        h.Step();
        // Stored before Open, so the view can find it when it reads the unlocks; it is the 1 in
        // the "1/N" count below.
        PlayerPrefs.SetInt(StoredKeys.AchievementUnlocked("ach_boss_orvek"), 1);
        var view = AchievementListView.Open();
        h.Step();
        Assert.True(view.IsOpen);
        int orvek = Array.FindIndex(view.list.achievements, a => a.achName == "Derrota a Orvek");
        Assert.Equal($"1/{view.list.achievements.Length} conseguidos", view.countText!.Value);
        foreach (var (_, picture, lockMark, index) in view.cells)
        {
            Assert.Equal(index != orvek, lockMark.ActiveSelf);
            Assert.Equal(index == orvek ? Microsoft.Xna.Framework.Color.White : AchievementListView.LockedTint, picture.Color);
        }
        Assert.Equal(view.list.achievements[0].achName, view.nameText!.Value);

        Engine.UI.EventSystem.Current!.SetSelectedGameObject(view.cells[orvek].Cell.GameObject);
        h.Step();
        Assert.Equal("Derrota a Orvek", view.nameText.Value);
        Assert.Equal(view.list.achievements[orvek].description, view.descriptionText!.Value);

        view.closeButton!.Press();
        Assert.False(view.IsOpen);
        // Closing keeps the view, so the next Open hands back the same instance, now open again
        // for the cancel check.
        Assert.Same(view, AchievementListView.Open());
        // Escape (the interface's cancel) reaches the view through the focused cell.
        Engine.UI.EventSystem.Current!.SetSelectedGameObject(view.cells[3].Cell.GameObject);
        Engine.UI.ExecuteEvents.ExecuteHierarchy<Engine.UI.ICancelHandler, int>(view.cells[3].Cell.GameObject, 0, (h, _) => h.OnCancel());
        Assert.False(view.IsOpen);
    }
}
