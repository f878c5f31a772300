/*
 * Runs the item stands of a level: the generic base holds the whole flow, and three small
 * subclasses map it onto weapons, shields and armours through abstract members. Start settles the
 * item, the trigger callbacks open and close the info panel, and Interact or InteractTwo ends the
 * stand through Gone. The static Player_Controller.isSelecting is a claim shared with other
 * interactables such as doors, so whoever sets it must release it on every way out. While
 * showingInfo is true, this stand has its panel open or still closing.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Player.Equipment;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.World;

/// <summary>
/// What every equipment stand does, whatever it holds: it picks one item of its candidates when the level starts
/// and shows it on a backing tinted by the item's tier; with the player at it (and the interact claim held) its
/// info panel opens. A free stand gives the item (<see cref="Interact"/>) or dismantles it for half its price
/// (<see cref="InteractTwo"/>); a shop stand sells it. The three stands differ only in the item kind.
/// </summary>
public abstract class EquipmentStand<T> : Behaviour, Interactable_Script, ITriggerListener2D, IDropStand<T> where T : class
{
    /// <summary>
    /// Delay between telling the panel to close and switching it off; a closing motion longer than
    /// this would be cut short.
    /// </summary>
    public const float HideSeconds = 0.25f;
    /// <summary>
    /// Index into audioClips, so the clip played on a refused purchase must come first in that
    /// list.
    /// </summary>
    public const int RefusalSound = 0;
    public const string BuyText = "Comprar";

    /// <summary>Backings of tiers 1 to 5: common grey, green, blue, purple, gold.</summary>
    public Color[] tierColor =
    {
        new(0x9d, 0x94, 0xad), new(0x4c, 0x80, 0x44), new(0x3b, 0x6f, 0xa8), new(0x77, 0x42, 0x8f), new(0xd8, 0xa8, 0x3f),
    };
    public AudioSource? audioSource;
    public List<AudioClip?> audioClips = new();
    public bool isPurchasable;
    public bool showingInfo;
    /// <summary>A stand the level places with no list of its own offers the game's items of these tiers.</summary>
    public bool stockFromCatalog;
    /// <summary>
    /// Both ends are inclusive and apply only when stocking from the catalogue: with 2 and 3, items
    /// of tiers 2 and 3 are offered. A list filled by hand is not filtered.
    /// </summary>
    public int minTier = EquipmentTiers.Lowest, maxTier = EquipmentTiers.Highest;

    /// <summary>The pieces each kind names in its own words.</summary>
    protected readonly record struct Parts(SpriteRenderer? Sprite, SpriteRenderer? Back, GameObject? InfoUI, StandPanel? Anim,
        UiText? Name, UiText? Description, UiText? Cost, UiText? BuyText, UiText? Statistic, Image? Background, Image? Image, Image? Shadow);

    /// <summary>What a stand shows of an item.</summary>
    protected readonly record struct Facts(string Name, int Price, string Description, Sprite? Picture, Sprite? WorldSprite, int Tier, string Statistic);

    /// <summary>
    /// Must hand out the stand's own list rather than a copy, because SetFirstCandidate writes
    /// through it.
    /// </summary>
    protected abstract List<T> Candidates { get; }
    /// <summary>
    /// Stays null when Start found nothing to offer; the panel can still open then, but UpdateInfo
    /// and both actions return early.
    /// </summary>
    protected abstract T? Chosen { get; set; }
    /// <summary>
    /// Built anew from the subclass's fields on each read, so pieces assigned after creation are
    /// picked up. Any piece may be null, hence the checks at each use.
    /// </summary>
    protected abstract Parts View { get; }
    protected abstract Facts Describe(T item);
    protected abstract void Take(T item, Player_Controller player);
    protected abstract IReadOnlyList<T> Catalog { get; }

    /// <summary>
    /// Set while Hide is waiting and null otherwise, so the routine can be stopped before it acts
    /// on a panel that was already put away.
    /// </summary>
    private Coroutine? hiding;

    /// <summary>
    /// Picks the item at random, overwriting whatever was chosen before, so a call to
    /// SetFirstCandidate has to come before this to influence the pick.
    /// </summary>
    public override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        var list = Candidates;
        // The catalogue is only a fallback: a single candidate already in the list is enough to
        // keep it out.
        if (list.Count == 0 && stockFromCatalog)
        {
            var all = Catalog;
            for (int i = 0; i < all.Count; i++)
            {
                int tier = Describe(all[i]).Tier;
                if (tier >= minTier && tier <= maxTier) list.Add(all[i]);
            }
        }
        if (list.Count == 0)
        {
            Log.Warning($"The stand {GameObject.Name} has nothing to offer");
            return;
        }
        Chosen = list[GameRandom.Range(0, list.Count)];
        var facts = Describe(Chosen!);
        var view = View;
        if (view.Sprite is not null) view.Sprite.Sprite = facts.WorldSprite;
        // Tiers count from 1 and the array from 0, so tier 3 takes tierColor[2], the blue. A tier
        // outside the range, or beyond a shortened tierColor, leaves the backings as they were
        // instead of failing on the index.
        if (facts.Tier >= EquipmentTiers.Lowest && facts.Tier <= EquipmentTiers.Highest && facts.Tier <= tierColor.Length)
        {
            var c = tierColor[facts.Tier - 1];
            if (view.Back is not null) view.Back.Color = c;
            if (view.Background is not null) view.Background.Color = c;
        }
    }

    public override void OnDisable()
    {
        // The panel lives on the screen, outside the stand's room: it goes when the stand does.
        if (hiding is not null) { StopCoroutine(hiding); hiding = null; }
        // The claim is released only if this stand's panel was showing; otherwise it may belong to
        // another interactable. Without the release, no other stand or door could become ready.
        if (showingInfo) { View.InfoUI?.SetActive(false); showingInfo = false; Player_Controller.isSelecting = false; }
    }

    public override void OnDestroy()
    {
        // Destroying the stand does not take the panel along, since it is not among the stand's
        // children, so it is removed by hand.
        if (View.InfoUI is { } panel && panel) Destroy(panel);
    }

    // --- the info panel ------------------------------------------------------------------------------------------------

    public void OnTriggerStay2D(Collider2D other)
    {
        // Being checked on each stay callback, not just on entry, lets the stand open later, once
        // another interactable gives up the claim. During the closing delay showingInfo is still
        // true, so a player who returns at once sees the panel reopen only after Hide has
        // finished.
        if (!other.CompareTag(GameTags.Player) || showingInfo || Player_Controller.isSelecting) return;
        showingInfo = true;
        Player_Controller.isSelecting = true;
        if (PlayerOf(other) is { } player) player.Interactable = this;
        if (hiding is not null) { StopCoroutine(hiding); hiding = null; }
        var view = View;
        view.InfoUI?.SetActive(true);
        if (isPurchasable)
        {
            view.Anim?.SetShopMode(true);
            // An item priced at zero keeps whatever text the buy label already had.
            if (Chosen is not null && Describe(Chosen).Price > 0 && view.BuyText is not null) view.BuyText.Value = BuyText;
        }
        UpdateInfo();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || !showingInfo || PlayerOf(other) is not { } player) return;
        // Cleared at once, before the panel has closed, so that a press during the delay no longer
        // reaches this stand. The comparison protects another interactable that has registered
        // itself meanwhile.
        if (ReferenceEquals(player.Interactable, this)) player.Interactable = null;
        hiding = StartCoroutine(Hide());
    }

    /// <summary>
    /// Keeps the claim until the panel is really off, so two panels are not open together while
    /// this one closes.
    /// </summary>
    private IEnumerator Hide()
    {
        View.Anim?.End();
        yield return new WaitForSeconds(HideSeconds);
        View.InfoUI?.SetActive(false);
        showingInfo = false;
        Player_Controller.isSelecting = false;
        hiding = null;
    }

    /// <summary>Fills the panel from the chosen item (nothing while none is chosen).</summary>
    public void UpdateInfo()
    {
        if (Chosen is null) return;
        var f = Describe(Chosen);
        var view = View;
        if (view.Name is not null) view.Name.Value = f.Name;
        if (view.Cost is not null) view.Cost.Value = f.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (view.Statistic is not null) view.Statistic.Value = f.Statistic;
        if (view.Image is not null) view.Image.Sprite = f.Picture;
        if (view.Shadow is not null) view.Shadow.Sprite = f.Picture;
        if (view.Description is not null) view.Description.Value = f.Description;
    }

    /// <summary>
    /// Replaces only the first entry. The item is certain to be offered when the list was empty or
    /// had one entry; with three entries it is one of three possible picks.
    /// </summary>
    public void SetFirstCandidate(T item)
    {
        var list = Candidates;
        if (list.Count == 0) list.Add(item);
        else list[0] = item;
    }

    // --- actions ----------------------------------------------------------------------------------------------------

    public void Interact(Player_Controller player)
    {
        // The claim is tested as well as the panel because a successful action drops it while
        // showingInfo stays true; a second press before the object goes therefore cannot take or
        // charge twice.
        if (!showingInfo || !Player_Controller.isSelecting || Chosen is null) return;
        int price = Describe(Chosen).Price;
        if (isPurchasable)
        {
            var wallet = CoinHud_Script.Instance;
            // Payment comes before the item is handed over, and a missing wallet counts as a
            // refusal, so a shop never gives anything away unpaid.
            if (wallet is null || !wallet.TrySpend(Currency.Coins, price))
            {
                View.Anim?.CantBuy();
                if (GamePlatform.IsMobile()) PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money);
                else PlaySound(RefusalSound);
                return;
            }
            Log.Info($"Bought {Describe(Chosen).Name} for {price} coins");
        }
        Take(Chosen, player);
        Player_Controller.isSelecting = false;
        player.PlaySound(Player_Controller.SoundEquip);
        Gone(player);
    }

    public void InteractTwo(Player_Controller player)
    {
        if (DialogueOpen() || !showingInfo || !Player_Controller.isSelecting || isPurchasable || Chosen is null) return;
        // Integer division rounds down: a price of 25 pays 12 coins, and a price of 1 pays none.
        CoinHud_Script.Instance?.AddCoins(Describe(Chosen).Price / 2);
        Player_Controller.isSelecting = false;
        Gone(player);
    }

    public InteractableScriptType GetInteractTypeOne() => isPurchasable ? InteractableScriptType.Buy : InteractableScriptType.PickUp;
    public InteractableScriptType GetInteractTypeTwo() => isPurchasable ? InteractableScriptType.None : InteractableScriptType.Sell;

    /// <summary>The stand is used up: its whole object (the stand's parent, or itself at the top) goes, panel and all.</summary>
    private void Gone(Player_Controller player)
    {
        if (ReferenceEquals(player.Interactable, this)) player.Interactable = null;
        View.InfoUI?.SetActive(false);
        // A parent that is a room must not be destroyed, as that would take the entire room with
        // it; in that case only the stand's own object goes.
        var whole = Transform.Parent is { } parent && parent.GameObject.GetComponent<Foundation.Content.Room>() is null ? parent.GameObject : GameObject;
        Destroy(whole);
    }

    private static bool DialogueOpen() => Player_Input.Instance?.playerController?.DialogueUI is { } box && box && box.IsOpen;

    private void PlaySound(int index)
    {
        // An absent source, a short list or an empty slot means silence rather than an error.
        if (audioSource is null || !audioSource || index < 0 || index >= audioClips.Count || audioClips[index] is null) return;
        audioSource.PlayOneShot(audioClips[index]);
    }

    /// <summary>
    /// Looks on the collider's rigidbody first, because the collider that touched may sit on a
    /// child of the player's object.
    /// </summary>
    private static Player_Controller? PlayerOf(Collider2D c) =>
        c.AttachedRigidbody?.GetComponent<Player_Controller>() ?? c.GetComponent<Player_Controller>();
}

/// <summary>A weapon on a stand.</summary>
public class WeaponPickup_Script : EquipmentStand<WeaponBase>
{
    public List<WeaponBase> availableWeapons = new();
    public WeaponBase? weapon;
    public SpriteRenderer? weaponSprite, weaponBackSprite;
    public GameObject? weaponInfoUI;
    public StandPanel? weaponInfoAnimUI;
    public UiText? weaponNameUI, weaponDescriptionUI, weaponCostUI, weaponBuyTextUI, weaponDamageUI;
    public Image? weaponBackgroundUI, weaponImageUI, weaponShadowImageUI;

    protected override List<WeaponBase> Candidates => availableWeapons;
    protected override WeaponBase? Chosen { get => weapon; set => weapon = value; }
    protected override Parts View => new(weaponSprite, weaponBackSprite, weaponInfoUI, weaponInfoAnimUI, weaponNameUI, weaponDescriptionUI,
        weaponCostUI, weaponBuyTextUI, weaponDamageUI, weaponBackgroundUI, weaponImageUI, weaponShadowImageUI);
    /// <summary>
    /// The same picture serves the panel and the world; the last value is the line shown as the
    /// item's statistic.
    /// </summary>
    protected override Facts Describe(WeaponBase w) => new(w.weaponName, w.cost, w.description, w.weaponImage, w.weaponImage, w.weaponTier, "Daño: " + w.damage);
    protected override void Take(WeaponBase w, Player_Controller player) => w.PickUpWeapon(player);
    protected override IReadOnlyList<WeaponBase> Catalog => EquipmentCatalog.Weapons;
}

/// <summary>A shield on a stand.</summary>
public class ShieldPickup_Script : EquipmentStand<ShieldBase>
{
    public List<ShieldBase> availableShields = new();
    public ShieldBase? shield;
    public SpriteRenderer? shieldSprite, shieldBackSprite;
    public GameObject? shieldInfoUI;
    public StandPanel? shieldInfoAnimUI;
    public UiText? shieldNameUI, shieldDescriptionUI, shieldCostUI, shieldBuyTextUI, shieldDurabilityUI;
    public Image? shieldBackgroundUI, shieldImageUI, shieldShadowImageUI;

    protected override List<ShieldBase> Candidates => availableShields;
    protected override ShieldBase? Chosen { get => shield; set => shield = value; }
    protected override Parts View => new(shieldSprite, shieldBackSprite, shieldInfoUI, shieldInfoAnimUI, shieldNameUI, shieldDescriptionUI,
        shieldCostUI, shieldBuyTextUI, shieldDurabilityUI, shieldBackgroundUI, shieldImageUI, shieldShadowImageUI);
    /// <summary>
    /// A shield's tier is held in its weaponTier field.
    /// </summary>
    protected override Facts Describe(ShieldBase s) => new(s.shieldName, s.cost, s.description, s.shieldImage, s.shieldImage, s.weaponTier, "Usos: " + s.durability);
    protected override void Take(ShieldBase s, Player_Controller player) => s.PickUpShield(player);
    protected override IReadOnlyList<ShieldBase> Catalog => EquipmentCatalog.Shields;
}

/// <summary>An armour on a stand (the class keeps the game's own spelling).</summary>
public class armorPickup_Script : EquipmentStand<ArmorBase>
{
    public List<ArmorBase> availableArmors = new();
    public ArmorBase? armor;
    public SpriteRenderer? armorSprite, armorBackSprite;
    public GameObject? armorInfoUI;
    public StandPanel? armorInfoAnimUI;
    public UiText? armorNameUI, armorDescriptionUI, armorCostUI, armorBuyTextUI, armorDurabilityUI;
    public Image? armorBackgroundUI, armorImageUI, armorShadowImageUI;

    protected override List<ArmorBase> Candidates => availableArmors;
    protected override ArmorBase? Chosen { get => armor; set => armor = value; }
    protected override Parts View => new(armorSprite, armorBackSprite, armorInfoUI, armorInfoAnimUI, armorNameUI, armorDescriptionUI,
        armorCostUI, armorBuyTextUI, armorDurabilityUI, armorBackgroundUI, armorImageUI, armorShadowImageUI);
    /// <summary>
    /// Unlike the other two kinds, armour has two pictures: armorImage fills the panel and
    /// armorIcon stands in the world.
    /// </summary>
    protected override Facts Describe(ArmorBase a) => new(a.armorName, a.cost, a.description, a.armorImage, a.armorIcon, a.armorTier, "Vida: " + a.extraHearts);
    /// <summary>
    /// The player equips armour directly, whereas weapons and shields carry their own pick-up
    /// method.
    /// </summary>
    protected override void Take(ArmorBase a, Player_Controller player) => player.EquipArmor(a);
    protected override IReadOnlyList<ArmorBase> Catalog => EquipmentCatalog.Armors;
}
