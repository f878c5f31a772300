/*
 * Drives the pet selector through a SelectorRig, which supplies the pet manager, the player, a
 * wallet with a chosen number of gems and a host that records log lines. The tests open the
 * selector with StartUI, move with NextPet or ChangePet and call UsePet, which buys a locked pet
 * and on a further call equips it. Results are read from the wallet, the player's stats and
 * animator, and the stored settings. Equipping changes LastPetIndex, while just looking at a pet
 * leaves it alone.
 */
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Progression;

namespace Game.Tests.Progression;

/// <summary>Pets: bought with gems, equipped with their bonuses, one at a time.</summary>
public class PetTests
{
    /// <summary>
    /// Index -1 stands for no pet. It is no valid place in allPets, so start-up must not treat it
    /// as a lookup and log it as out of range; StartUI then moves to index 0.
    /// </summary>
    [Fact]
    public void A_first_run_has_no_pet_and_the_selector_opens_on_the_first()
    {
        using var rig = new SelectorRig();
        Assert.Equal(-1, rig.Pets.currentPetIndex);
        Assert.Null(rig.Player.actualPet);
        Assert.False(rig.H.LoggedLine("Pet index out of range"));
        rig.Pets.StartUI();
        Assert.Equal(0, rig.Pets.currentPetIndex);
        Assert.Equal("Gratis", rig.Pets.petCostUI!.Value);
        Assert.Equal(rig.Pets.allPets[0].petBase.petName, rig.Pets.petNameUI!.Value);
    }

    [Fact]
    public void Buying_pet_2_with_exactly_its_gems_keeps_the_selector_open_with_use_shown()
    {
        using var rig = new SelectorRig(gems: 30);
        var m = rig.Pets;
        m.StartUI();
        m.NextPet();
        m.NextPet();
        // The price equals the whole wallet, so the purchase has to accept an exact match and
        // leave 0 gems.
        Assert.Equal(30, m.allPets[2].petBase.cost);
        m.UsePet();
        Assert.Equal(0, rig.Wallet.Gems);
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.PetUnlocked(m.allPets[2].petBase.petName)));
        Assert.True(m.isChangingSkin);
        Assert.True(m.usePetButton!.ActiveSelf);
        Assert.False(m.unlockPetButton!.ActiveSelf);

        m.NextPet();
        m.UsePet();
        Assert.False(m.allPets[3].unlocked);
        Assert.True(rig.H.LoggedLine("Pet already unlocked or not enough coins"));
    }

    [Fact]
    public void Equipping_applies_the_bonuses_and_a_change_removes_the_old_ones_first()
    {
        using var rig = new SelectorRig(gems: 1000);
        var m = rig.Pets;
        var p = rig.Player;
        int damage = p.attackDamage, health = p.maxHealth;
        float speed = p.initialSpeed;
        m.StartUI();
        m.ChangePet(2);
        // The first call buys the fox, the second equips it and closes the selector.
        m.UsePet();
        m.UsePet();
        Assert.False(m.isChangingSkin);
        var fox = m.allPets[2].petBase;
        Assert.Equal((damage + fox.extraDamage, speed + fox.speedBoost, health + fox.extraHealth), (p.attackDamage, p.initialSpeed, p.maxHealth));
        Assert.Equal(2, PlayerPrefs.GetInt(StoredKeys.LastPetIndex));

        m.StartUI();
        m.ChangePet(1);
        m.UsePet();
        m.UsePet();
        var slime = m.allPets[1].petBase;
        // The sums start from the values the knight had before any pet, so fox bonuses left behind
        // would show here as a surplus. The tuples compare speed exactly, without a tolerance.
        Assert.Equal((damage + slime.extraDamage, speed + slime.speedBoost, health + slime.extraHealth), (p.attackDamage, p.initialSpeed, p.maxHealth));
        Assert.Same(slime, p.actualPet);
        Assert.Equal(slime.petData, p.petAnimator!.GetInteger("Data"));
    }

    [Fact]
    public void Leaving_the_selector_without_choosing_puts_back_the_pet_the_knight_had()
    {
        using var rig = new SelectorRig(gems: 1000);
        var m = rig.Pets;
        var p = rig.Player;

        // No pet yet: browsing shows the owl beside the knight, leaving takes it away again.
        m.StartUI();
        m.ChangePet(3);
        Assert.Equal(m.allPets[3].petBase.petData, p.petAnimator!.GetInteger("Data"));
        m.CloseUI();
        rig.H.Step(2);
        Assert.Equal(PetManager.NoPetData, p.petAnimator.GetInteger("Data"));
        Assert.Null(p.SpritePet!.Sprite);
        Assert.Equal(-1, m.currentPetIndex);

        // With the fox equipped, a look at the slime ends with the fox back.
        m.StartUI();
        m.ChangePet(2);
        m.UsePet();
        m.UsePet();
        m.StartUI();
        m.ChangePet(1);
        m.CloseUI();
        rig.H.Step(2);
        Assert.Equal(m.allPets[2].petBase.petData, p.petAnimator.GetInteger("Data"));
        Assert.Equal(2, m.currentPetIndex);
        Assert.Equal(2, PlayerPrefs.GetInt(StoredKeys.LastPetIndex));
    }

    [Fact]
    public void The_stored_pet_is_equipped_at_scene_start_and_a_stored_pet_not_owned_is_not()
    {
        // Both settings are needed: index 3 picks the pet, and the flag under its name marks it as
        // owned. They go in through beforeScene because the pet is equipped at scene start, before
        // the rig's constructor returns.
        using (var rig = new SelectorRig(beforeScene: () =>
        {
            PlayerPrefs.SetInt(StoredKeys.LastPetIndex, 3);
            PlayerPrefs.SetInt(StoredKeys.PetUnlocked("Búho"), 1);
        }))
        {
            Assert.Equal("Búho", rig.Player.actualPet?.petName);
        }
        using (var rig = new SelectorRig(beforeScene: () => PlayerPrefs.SetInt(StoredKeys.LastPetIndex, 3)))
        {
            Assert.Null(rig.Player.actualPet);
            Assert.True(rig.H.LoggedLine("The selected pet is locked."));
        }
    }
}
