/*
 * These tests cover what a player can take or buy in a room: weapon stands in the first class,
 * prize machines in the second. Each constructor registers the templates, makes a wallet and
 * places the object under test at the player, so overlapping it opens the panel and takes the
 * static claim isSelecting. A test then sets coins or levels, calls Interact or InteractTwo and
 * steps the host before reading the outcome. Stands vanish once used, while a machine stays and
 * counts down its uses.
 */
using Engine.UI;
using Engine;
using Engine.Physics;
using Game.Tests.Enemies;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Player.Equipment;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Game.Tests.World;

public class StandTests : RoomTest
{
    private readonly EnemyRoom room = new();
    private readonly CoinHud_Script wallet;

    public StandTests()
    {
        TemplateCatalog.RegisterAll(room.Host.Runtime.Templates);
        wallet = new GameObject("Wallet").AddComponent<CoinHud_Script>();
        room.Host.Step();
        wallet.Coins = 0;
    }

    private static WeaponBase Weapon(int cost, string name = "Espada de prueba") =>
        new() { weaponName = name, cost = cost, damage = 7, weaponTier = 2, description = "Una espada." };

    /// <summary>A weapon stand placed at the player, holding the given candidates, already started.</summary>
    private WeaponPickup_Script StandAtPlayer(bool shop, params WeaponBase[] items)
    {
        var template = room.Host.Runtime.Templates.Get(shop ? StandTemplates.ShopWeapon : StandTemplates.WeaponDrop)!;
        var go = room.Host.Runtime.Templates.Instantiate(template, room.Player.Transform.Position, 0f, null);
        var stand = go.GetComponent<WeaponPickup_Script>()!;
        // This must be set before the first step, while the stand has not started; otherwise it
        // could stock itself from the catalog and offer something other than the given items.
        stand.stockFromCatalog = false;
        stand.availableWeapons.AddRange(items);
        // Three steps let the stand start, choose its weapon and notice the player, so the panel
        // is open on return if the claim was free.
        room.Host.Step(3);
        return stand;
    }

    [Fact]
    public void A_free_stand_gives_its_weapon_and_goes()
    {
        var w = Weapon(30);
        var stand = StandAtPlayer(shop: false, w);
        Assert.True(stand.showingInfo);
        Assert.Equal(InteractableScriptType.PickUp, stand.GetInteractTypeOne());
        Assert.Equal(InteractableScriptType.Sell, stand.GetInteractTypeTwo());
        Assert.Equal("Daño: 7", stand.weaponDamageUI!.Value);

        room.Player.Interact();
        room.Host.Step();
        Assert.Same(w, room.Player.actualWeapon);
        // A destroyed engine object converts to false, so this checks that the stand is gone, not
        // that the variable is null.
        Assert.False(stand);
        Assert.False(Player_Controller.isSelecting);
    }

    /// <summary>
    /// Half of 7 is 3.5 and gives 3; half of 61 is 30.5 and gives 30. A weapon worth nothing pays
    /// 0, but its stand still goes.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(0, 0)]
    [InlineData(61, 30)]
    public void Dismantling_gives_half_the_price_rounded_down(int price, int coins)
    {
        var stand = StandAtPlayer(shop: false, Weapon(price));
        room.Player.InteractTwo();
        room.Host.Step();
        Assert.Equal(coins, wallet.Coins);
        Assert.False(stand);
        Assert.Null(room.Player.actualWeapon);
    }

    [Fact]
    public void Buying_with_exactly_the_price_succeeds_and_empties_the_wallet_and_a_shop_stand_ignores_dismantling()
    {
        var w = Weapon(40);
        var stand = StandAtPlayer(shop: true, w);
        Assert.Equal(InteractableScriptType.Buy, stand.GetInteractTypeOne());
        Assert.Equal(InteractableScriptType.None, stand.GetInteractTypeTwo());
        Assert.Equal(EquipmentStand<WeaponBase>.BuyText, stand.weaponBuyTextUI!.Value);
        wallet.Coins = 40;

        // Called on the stand itself, so the refusal to dismantle has to come from the stand and
        // not from the player's input handling.
        stand.InteractTwo(room.Player);
        Assert.True(stand);
        Assert.Equal(40, wallet.Coins);

        room.Player.Interact();
        room.Host.Step();
        Assert.Equal(0, wallet.Coins);
        Assert.Same(w, room.Player.actualWeapon);
        Assert.False(stand);
    }

    [Fact]
    public void A_purchase_short_of_money_is_refused_and_the_panel_stays_open()
    {
        var stand = StandAtPlayer(shop: true, Weapon(40));
        // One coin under the price, next to the exact amount tested above, pins down the limit: 40
        // buys and 39 does not.
        wallet.Coins = 39;
        room.Player.Interact();
        room.Host.Step();
        Assert.True(stand);
        Assert.True(stand.showingInfo);
        Assert.Equal(39, wallet.Coins);
        Assert.Null(room.Player.actualWeapon);
    }

    [Fact]
    public void A_shop_stand_whose_item_is_free_gives_it_and_keeps_its_own_button_text()
    {
        var stand = StandAtPlayer(shop: true, Weapon(0));
        Assert.NotEqual(EquipmentStand<WeaponBase>.BuyText, stand.weaponBuyTextUI!.Value);
        room.Player.Interact();
        room.Host.Step();
        Assert.False(stand);
        Assert.NotNull(room.Player.actualWeapon);
    }

    [Fact]
    public void A_price_below_zero_is_free_and_pays_the_player_nothing()
    {
        var stand = StandAtPlayer(shop: true, Weapon(-5));
        // Taking away a price of -5 would raise the wallet from 10 to 15, so the coins must be
        // left untouched when the price is not above zero.
        wallet.Coins = 10;
        room.Player.Interact();
        room.Host.Step();
        Assert.False(stand);
        Assert.NotNull(room.Player.actualWeapon);
        Assert.Equal(10, wallet.Coins);
    }

    [Fact]
    public void A_stand_with_nothing_to_offer_does_nothing()
    {
        // With no candidates and the catalog switched off, the weapon stays null, and both actions
        // must cope with that and leave the stand in place.
        var stand = StandAtPlayer(shop: false);
        Assert.Null(stand.weapon);
        room.Player.Interact();
        room.Player.InteractTwo();
        room.Host.Step();
        Assert.True(stand);
        Assert.Equal(0, wallet.Coins);
    }

    [Fact]
    public void Of_two_stands_under_the_player_only_the_first_claims_it_and_the_other_opens_once_it_is_gone()
    {
        // The first stand is stepped before the second exists, so it is the one that gets the
        // claim. The second can open only when the first is taken and hands the claim back.
        var first = StandAtPlayer(shop: false, Weapon(10, "Primera"));
        var second = StandAtPlayer(shop: false, Weapon(10, "Segunda"));
        Assert.True(first.showingInfo);
        Assert.False(second.showingInfo);

        room.Player.Interact();
        room.Host.Step(3);
        Assert.False(first);
        Assert.True(second.showingInfo);
        Assert.Equal("Primera", room.Player.actualWeapon!.weaponName);
    }

    [Fact]
    public void A_replaced_weapon_is_put_down_on_a_stand_that_offers_exactly_it()
    {
        var old = Weapon(12, "Vieja");
        // The player needs this template to put a replaced weapon down.
        room.Player.weaponItem = room.Host.Runtime.Templates.Get(StandTemplates.WeaponDrop);
        room.Player.EquipWeapon(old);
        room.Player.EquipWeapon(Weapon(20, "Nueva"));
        room.Host.Step(3);
        // Single shows that just one drop was made: equipping the first weapon, with nothing to
        // replace, leaves none behind.
        var drop = GameObject.FindObjectsOfType<WeaponPickup_Script>().Single();
        Assert.Same(old, drop.weapon);
    }

    [Fact]
    public void Leaving_the_stand_closes_its_panel_and_gives_the_claim_back()
    {
        var stand = StandAtPlayer(shop: false, Weapon(10));
        // Six units is well outside the stand's reach, and the half second leaves time for the
        // panel to close.
        room.Player.Transform.Position += new Vector2(6, 0);
        room.Host.StepSeconds(0.5f);
        Assert.False(stand.showingInfo);
        Assert.False(stand.weaponInfoUI!.ActiveSelf);
        Assert.False(Player_Controller.isSelecting);
    }
}

public class RandomShopTests : RoomTest
{
    private readonly EnemyRoom room = new();
    private readonly CoinHud_Script wallet;
    private readonly RandomShop_Script machine;

    public RandomShopTests()
    {
        TemplateCatalog.RegisterAll(room.Host.Runtime.Templates);
        wallet = new GameObject("Wallet").AddComponent<CoinHud_Script>();
        var go = room.Host.Runtime.Templates.Instantiate(room.Host.Runtime.Templates.Get(StandTemplates.CoinMachine)!, room.Player.Transform.Position, 0f, null);
        machine = go.GetComponent<RandomShop_Script>()!;
        machine.shopObjects.Clear();
        // The prize list is cut down to one counting template, so the random choice has a single
        // outcome and CountMade can tell how many were sold.
        machine.shopObjects.Add(room.Counting("Prize"));
        machine.cost = 5;
        room.Host.Step(3);
        wallet.Coins = 0;
    }

    private void Buy()
    {
        // The two steps let the machine take the player's claim again after an earlier sale. The
        // 1.7 seconds afterwards outlast the delay before the prize appears, so each call leaves a
        // finished purchase or refusal.
        room.Host.Step(2);
        room.Player.Interact();
        room.Host.StepSeconds(1.7f);
    }

    [Fact]
    public void A_coin_machine_sells_six_times_then_is_out_of_stock_whatever_the_coins()
    {
        wallet.Coins = 100;
        for (int i = 0; i < 6; i++) Buy();
        Assert.Equal(6, room.CountMade("Prize"));
        // Six sales at 5 coins cost 30, which leaves 70 of the 100. The seventh try has money
        // enough and fails on stock alone, so neither number moves.
        Assert.Equal(70, wallet.Coins);
        Assert.Equal(0, machine.uses);

        Buy();
        Assert.Equal(6, room.CountMade("Prize"));
        Assert.Equal(70, wallet.Coins);
    }

    [Fact]
    public void The_prize_appears_above_the_machine_after_a_moment_and_the_panel_stays_shut_meanwhile()
    {
        wallet.Coins = 5;
        room.Player.Interact();
        // The prize is still on its way at 0.8 seconds and must be out by 1.7. In between the
        // machine counts as in use, which keeps its panel shut and the player from buying twice.
        room.Host.StepSeconds(0.8f);
        Assert.True(machine.isInUse);
        Assert.False(machine.showingInfo);
        Assert.Equal(0, room.CountMade("Prize"));

        room.Host.StepSeconds(0.9f);
        var prize = Assert.Single(room.Made);
        Assert.Equal(machine.Transform.Position.Y + RandomShop_Script.DropHeight, prize.Transform.Position.Y, 1);
        Assert.False(machine.isInUse);
    }

    [Theory]
    [InlineData(1, 2, false, 1)]
    [InlineData(2, 2, true, 0)]
    [InlineData(5, 2, true, 3)]
    public void A_levels_machine_never_runs_out_and_refuses_only_below_its_price(int levels, int cost, bool sells, int left)
    {
        machine.useXP = true;
        machine.cost = cost;
        // Zero uses would stop a coin machine, so a sale here shows that stock isn't checked when
        // the price is in levels. With 5 levels and a price of 2, the player keeps 3.
        machine.uses = 0;
        room.Player.xpLevel = levels;
        Buy();
        Assert.Equal(sells ? 1 : 0, room.CountMade("Prize"));
        Assert.Equal(left, room.Player.xpLevel);
    }

    /// <summary>A knight short of levels sees the refusal: the panel shakes with its price in the refusal colour and
    /// the machine plays "Deny". (Short of coins, the game's platform offers coins for an ad instead.)</summary>
    [Fact]
    public void A_levels_machine_refusing_shakes_the_panel_reddens_the_price_and_plays_Deny()
    {
        machine.useXP = true;
        machine.cost = 2;
        room.Player.xpLevel = 1;
        room.Host.Step(2);
        Assert.True(machine.showingInfo);
        var panel = machine.shopInfoAnimUI!;
        // The resting position is noted before the refusal, to show later that the shake moves the
        // panel and then puts it back exactly.
        var rest = RectTransform.Of(panel.GameObject).AnchoredPosition;
        room.Host.StepSeconds(0.3f);                  // the panel has popped open
        room.Player.Interact();
        room.Host.Step(3);
        Assert.NotEqual(rest.X, RectTransform.Of(panel.GameObject).AnchoredPosition.X);   // shaking
        Assert.Equal(StandPanel.Refused, panel.price!.Color);
        Assert.True(machine.audioSource!.IsPlaying, "no refusal sound");
        Assert.Equal("Deny", machine.audioClips[RandomShop_Script.RefusalSound]!.Name);
        // One second is enough for the shake to end; a panel that stopped off its mark would drift
        // further with each refusal.
        room.Host.StepSeconds(1f);
        Assert.Equal(rest, RectTransform.Of(panel.GameObject).AnchoredPosition);        // back at rest
        Assert.True(machine.showingInfo);             // still open to try again
    }

    [Fact]
    public void A_coin_machine_refuses_a_player_short_of_coins()
    {
        wallet.Coins = 4;
        Buy();
        Assert.Equal(0, room.CountMade("Prize"));
        Assert.Equal(4, wallet.Coins);
        // A refused purchase must not use up stock: the count is still the full six.
        Assert.Equal(6, machine.uses);
    }
}
