/*
 * Checks the equipment data file and what its items do to the player who picks them up. The data
 * tests read JSON through DataFile, which gathers faults in a ContentProblems list instead of
 * throwing, so they look for the path of the bad field in its text. The player tests build a
 * PlayerRig and call the items' pick-up methods directly. The content root override is global
 * state, set in the constructor and taken back in Dispose.
 */
using Engine;
using GloamKnights.Foundation.Content;
using GloamKnights.Player.Equipment;

namespace Game.Tests.Player;

public sealed class EquipmentTests : IDisposable
{
    public EquipmentTests()
    {
        Log.ToConsole = false;
        ContentRoot.SetOverride(ContentRoot.FindRepositoryContent());
    }

    public void Dispose()
    {
        // The host closes while the override is still in place; only then is the override removed,
        // so that it doesn't carry over into other tests.
        FreshHost.CloseLast();
        ContentRoot.SetOverride(null);
    }

    [Fact]
    public void The_roster_covers_every_kind_and_tier_with_pictures()
    {
        FreshHost.Create();
        var problems = new ContentProblems();
        // The file is read twice: here with a problem list, so that a failure prints each fault,
        // and below through the catalog, as finished items.
        var file = DataFile.Load<EquipmentFile>(EquipmentCatalog.DataPath, problems);
        Assert.True(problems.Count == 0, problems.ToString());
        Assert.NotNull(file);

        var roster = EquipmentCatalog.Load();
        Assert.True(roster.Weapons.Count >= 6);
        // Counting distinct kinds makes a kind without a single weapon fail, however many weapons
        // the others have.
        Assert.Equal(EquipmentCatalog.WeaponTypes, roster.Weapons.Select(w => w.weaponType).Distinct().Count());
        Assert.Equal(4, roster.Shields.Count);
        Assert.Equal(4, roster.Armors.Count);
        Assert.Equal(4, roster.Pets.Count);
        // Tiers are pooled over weapons, shields and armours, so a tier passes if any one of these
        // groups has it. The comparison is exact, so a tier outside 1 to 5 fails as well.
        var tiers = roster.Weapons.Select(w => w.weaponTier)
            .Concat(roster.Shields.Select(s => s.weaponTier)).Concat(roster.Armors.Select(a => a.armorTier)).ToHashSet();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, tiers.Order());
        Assert.All(roster.Weapons, w => Assert.NotNull(w.WeaponImage));
        Assert.All(roster.Shields, s => Assert.NotNull(s.ShieldImage));
        Assert.All(roster.Armors, a => { Assert.NotNull(a.ArmorImage); Assert.NotNull(a.ArmorIcon); });
        Assert.All(roster.Pets, p => Assert.NotNull(p.PetIcon));
    }

    [Fact]
    public void Each_weapon_kind_has_its_own_strike_in_the_players_animation()
    {
        var graph = File.ReadAllText(ContentRoot.Resolve("animations/player.json"));
        // The quotes are part of the search, so a longer name that merely contains "attack_axe"
        // doesn't count.
        foreach (var clip in new[] { "attack_sword", "attack_spear", "attack_axe" }) Assert.Contains($"\"{clip}\"", graph);
    }

    [Fact]
    public void Two_pets_of_one_name_are_refused_because_they_would_share_one_ownership_setting()
    {
        // The two pets differ in icon and petData, so only the shared name can be the cause. The
        // second entry, pets[1], is the one reported.
        const string json = """
        { "weapons": [], "shields": [], "armors": [],
          "pets": [ { "icon": "pet_bat", "petName": "Gato", "petData": 0 }, { "icon": "pet_fox", "petName": "Gato", "petData": 1 } ] }
        """;
        var problems = new ContentProblems();
        DataFile.Parse<EquipmentFile>(json, "pets.json", problems);
        Assert.Contains("pets[1].petName", problems.ToString());
        Assert.Equal(GloamKnights.Foundation.StoredKeys.PetUnlocked("Gato"), GloamKnights.Foundation.StoredKeys.PetUnlocked("Gato"));
    }

    /// <summary>
    /// Each row spoils one field and keeps the others valid: kind 7, tier 6 (one above the highest)
    /// and an empty name.
    /// </summary>
    [Theory]
    [InlineData("""{ "image": "sword_short", "weaponName": "X", "damage": 5, "weaponType": 7, "weaponTier": 1 }""", "weaponType")]
    [InlineData("""{ "image": "sword_short", "weaponName": "X", "damage": 5, "weaponType": 0, "weaponTier": 6 }""", "weaponTier")]
    [InlineData("""{ "image": "sword_short", "weaponName": "", "damage": 5, "weaponType": 0, "weaponTier": 1 }""", "weaponName")]
    public void A_bad_weapon_is_reported_by_its_field(string weapon, string field)
    {
        var problems = new ContentProblems();
        // With two dollar signs only the double braces are filled in; the single ones stay as
        // JSON.
        DataFile.Parse<EquipmentFile>($$"""{ "weapons": [ {{weapon}} ], "shields": [], "armors": [], "pets": [] }""", "w.json", problems);
        Assert.Contains("weapons[0]." + field, problems.ToString());
    }

    [Fact]
    public void The_buckler_from_the_roster_breaks_on_its_first_blocked_hit()
    {
        var rig = PlayerRig.Create();
        var buckler = EquipmentCatalog.Shield("Rodela")!;
        buckler.PickUpShield(rig.Player);
        // The buckler has a single point, so blocking 1 damage uses it up: blocking is switched
        // off and the block clock is set to its broken-shield start value.
        Assert.Equal((1, 1), (rig.Player.maxShield, rig.Player.currentShield));
        rig.Player.BlockDamage(1);
        Assert.False(rig.Player.canBlock);
        Assert.Equal(GloamKnights.Player.Player_Controller.ShieldBrokenClockStart, rig.Player.lastTimeBlocked);
    }

    [Fact]
    public void Picking_up_a_second_weapon_puts_the_first_down_on_a_stand_offering_it()
    {
        var rig = PlayerRig.Create();
        var stands = new List<RecordingStand>();
        // The callback runs when a stand is made from the template, so the list holds the stands
        // the player really put down.
        var template = new Template("WeaponStand", go => stands.Add(go.AddComponent<RecordingStand>()));
        rig.Player.weaponItem = template;
        var first = EquipmentCatalog.Weapon("Espada corta")!;
        var second = EquipmentCatalog.Weapon("Hacha lunar")!;
        first.PickUpWeapon(rig.Player);
        Assert.Empty(stands);
        second.PickUpWeapon(rig.Player);
        Assert.Single(stands);
        // The stand must offer the very item that was held, not an equal copy, while the player's
        // damage and kind already come from the second weapon.
        Assert.Same(first, stands[0].Offered);
        Assert.True(stands[0].Refreshed);
        Assert.Equal((second.damage, second.weaponType), (rig.Player.attackDamage, rig.Player.WeaponType));
    }

    private sealed class RecordingStand : Behaviour, IDropStand<WeaponBase>
    {
        public WeaponBase? Offered;
        public bool Refreshed;
        public void SetFirstCandidate(WeaponBase item) => Offered = item;
        /// <summary>
        /// Refreshed turns true only if an item was offered before this call, so the test also
        /// fixes the order: SetFirstCandidate first, then UpdateInfo.
        /// </summary>
        public void UpdateInfo() => Refreshed = Offered is not null;
    }
}
