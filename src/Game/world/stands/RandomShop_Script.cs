/*
 * Sells random drops to a player who stands in the machine's trigger. OnTriggerStay2D opens the
 * panel, claims the static Player_Controller.isSelecting and registers the machine as the player's
 * Interactable; Interact then takes the payment and starts Dispense, which closes the panel, waits
 * and spawns the object. A normal close goes through the Hide routine, which releases the claim
 * only in its last steps. While isInUse is set, neither the panel nor a purchase can start, so
 * payments are served one at a time.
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
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.World;

/// <summary>
/// The random item machine: for its price (coins, with a limited stock, or experience levels, without one) it
/// rattles, closes its panel and a moment later drops one of its objects, every one as likely, just above itself.
/// </summary>
public class RandomShop_Script : Behaviour, Interactable_Script, ITriggerListener2D
{
    public const float DispenseSeconds = 1.5f, HideSeconds = 0.25f, DropHeight = 0.5f;
    public const int DispenseSound = 0, RefusalSound = 1;

    public List<Template> shopObjects = new();
    public int cost = 10;
    /// <summary>
    /// Remaining stock, counted down only on the coin path; with useXP it is neither read nor
    /// changed.
    /// </summary>
    public int uses = 6;
    public bool useXP;
    public bool showingInfo;
    public bool isInUse;
    public AudioSource? audioSource;
    public List<AudioClip?> audioClips = new();
    public GameObject? shopInfoUI;
    public StandPanel? shopInfoAnimUI;
    public UiText? shopCostUI;
    public Image? CostImage;
    public Sprite? XPImage;

    private Coroutine? hiding;

    public override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (shopCostUI is not null) shopCostUI.Value = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (useXP && CostImage is not null && XPImage is not null) CostImage.Sprite = XPImage;
    }

    public override void OnDisable()
    {
        // Leaving the room stops the routines: the machine must not stay "in use" for good.
        if (hiding is not null) { StopCoroutine(hiding); hiding = null; }
        isInUse = false;
        // A running Hide was cut off above, so its closing steps are done here at once.
        // isSelecting is static, so it is released only when this machine's own panel holds it.
        if (showingInfo) { shopInfoUI?.SetActive(false); showingInfo = false; Player_Controller.isSelecting = false; }
    }

    public override void OnDestroy()
    {
        // The panel hangs under the shared screen canvas, not under the machine, so it has to be
        // destroyed separately.
        if (shopInfoUI is { } panel && panel) Destroy(panel);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        // The check repeats while the player stays, so the panel reopens by itself once Dispense
        // has cleared isInUse.
        if (!other.CompareTag(GameTags.Player) || showingInfo || Player_Controller.isSelecting || isInUse) return;
        showingInfo = true;
        Player_Controller.isSelecting = true;
        if (PlayerOf(other) is { } player) player.Interactable = this;
        if (hiding is not null) { StopCoroutine(hiding); hiding = null; }
        shopInfoUI?.SetActive(true);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || !showingInfo) return;
        // The reference check avoids clearing an Interactable that another object has set
        // meanwhile.
        if (PlayerOf(other) is { } player && ReferenceEquals(player.Interactable, this)) player.Interactable = null;
        HidePanel();
    }

    public void Interact(Player_Controller player)
    {
        if (!showingInfo || !Player_Controller.isSelecting || isInUse) return;
        if (useXP)
        {
            // With a cost of 2, a player at level 2 pays and drops to 0, while one at level 1 is
            // refused.
            if (player.xpLevel < cost)
            {
                shopInfoAnimUI?.CantBuy();
                PlaySound(RefusalSound);
                return;
            }
            player.xpLevel -= cost;
            XPHud_Script.Instance?.UpdateXP();
        }
        else
        {
            if (uses <= 0)
            {
                shopInfoAnimUI?.CantBuy();
                PopUpManager.ShowSimplePopUp("Fuera de stock", "Has agotado el stock de la maquina", "Ok", "Deny");
                return;
            }
            var wallet = CoinHud_Script.Instance;
            // Payment is tried before the stock is touched, so a missing wallet or too few coins
            // leaves uses as it was.
            if (wallet is null || !wallet.TrySpend(Currency.Coins, cost))
            {
                shopInfoAnimUI?.CantBuy();
                if (GamePlatform.IsMobile()) PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money);
                else PlaySound(RefusalSound);
                return;
            }
            uses -= 1;
        }
        StartCoroutine(Dispense());
    }

    public void InteractTwo(Player_Controller player) { }
    public InteractableScriptType GetInteractTypeOne() => InteractableScriptType.Buy;
    public InteractableScriptType GetInteractTypeTwo() => InteractableScriptType.None;

    private IEnumerator Dispense()
    {
        PlaySound(DispenseSound);
        HidePanel();
        isInUse = true;
        yield return new WaitForSeconds(DispenseSeconds);
        if (shopObjects.Count > 0)
        {
            var pick = shopObjects[GameRandom.Range(0, shopObjects.Count)];
            var at = (Vector2)Transform.Position + new Vector2(0, DropHeight);
            // It belongs to the machine's room, so it is switched off with it.
            Runtime.Current.Templates.Instantiate(pick, at, 0f, Transform.Parent);
            Log.Info($"The item machine dispensed {pick.Name}");
        }
        isInUse = false;
    }

    private void HidePanel()
    {
        // A close already under way is replaced, for instance when the player walks out just after
        // buying, so two Hide routines never overlap.
        if (hiding is not null) StopCoroutine(hiding);
        hiding = StartCoroutine(Hide());
    }

    private IEnumerator Hide()
    {
        shopInfoAnimUI?.End();
        // The shrink started by End takes 0.2 s, a little less than this wait, so it can finish
        // before the panel is switched off.
        yield return new WaitForSeconds(HideSeconds);
        shopInfoUI?.SetActive(false);
        showingInfo = false;
        Player_Controller.isSelecting = false;
        hiding = null;
    }

    private void PlaySound(int index)
    {
        // A missing source, an index outside the list or an empty slot means silence instead of an
        // exception.
        if (audioSource is null || !audioSource || index < 0 || index >= audioClips.Count || audioClips[index] is null) return;
        audioSource.PlayOneShot(audioClips[index]);
    }

    private static Player_Controller? PlayerOf(Collider2D c) =>
        c.AttachedRigidbody?.GetComponent<Player_Controller>() ?? c.GetComponent<Player_Controller>();
}
