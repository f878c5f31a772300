/*
 * Runs the pet selector, from browsing to buying and equipping, and keeps the choice in
 * PlayerPrefs. Start restores the stored index and owned flags and puts the pet back on the
 * player. StartUI then opens the selector, whose cursor is given PreviousPet, NextPet and UsePet
 * to call, and CloseUI ends it. The methods share currentPetIndex, an index into allPets that
 * follows the pet on display, so while browsing it can differ from the pet the player wears.
 * ChangePet only alters what is shown; storage is written by SavePetData after a purchase or an
 * equip.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Player.Equipment;
using UiText = Engine.UI.Text;

namespace GloamKnights.Progression;

/// <summary>
/// The pets: which are on offer, which are owned (bought with gems) and which one follows the knight with its
/// bonuses, and the selector that zooms onto the knight to browse, buy and equip them. While the selector is open
/// <see cref="isChangingSkin"/> holds the player still.
/// </summary>
public class PetManager : Behaviour
{
    public sealed class Pet
    {
        public PetBase petBase = new();
        /// <summary>
        /// Overwritten by LoadPetData from storage for each pet in the list, so a value set
        /// beforehand does not survive Start.
        /// </summary>
        public bool unlocked;
    }

    public const float NormalSize = Skin_Manager.NormalSize, ZoomedSize = Skin_Manager.ZoomedSize;
    public const float RepeatSeconds = Skin_Manager.RepeatSeconds;
    public const string petUnlockKeyPrefix = "PetUnlocked_", lastPetIndexKey = StoredKeys.LastPetIndex;

    private static PetManager? instance;
    static PetManager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static PetManager? Instance => Singleton.Live(instance);

    public Pet[] pets = Array.Empty<Pet>();
    /// <summary>
    /// Start copies the array into this list, and indexes are checked against the list. The Pet
    /// objects themselves are shared with the array.
    /// </summary>
    public List<Pet> allPets = new();
    /// <summary>
    /// -1 stands for no pet. A stored index is loaded without a range check, so read the pet
    /// through Current, which gives null when the index does not fit.
    /// </summary>
    public int currentPetIndex = -1;
    public Player_Controller? playerController;
    public UiText? petNameUI, petInfoUI, petCostUI;
    public Image? petIconUI;
    public GameObject? petSelectorHUD, usePetButton, unlockPetButton;
    public Animator? animator;
    public AudioSource? audioSource;
    /// <summary>Clip 0: refusal; clip 1: browse and use.</summary>
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    public bool isChangingSkin;
    public float transitionDuration = 0.5f;
    /// <summary>The selector's repeat guard (its cursor's).</summary>
    public float cooldownMoveTime { get => cursor.Cooldown; set => cursor.Cooldown = value; }
    public CoinHud_Script? coinHud;
    public Camera? virtualCamera;
    public Transform? cameraFollowPoint;
    public Selectable? firstButton;

    private readonly SelectorCursor cursor;

    /// <summary>
    /// Built in the constructor because the callbacks are instance methods, which a field
    /// initializer cannot refer to.
    /// </summary>
    public PetManager() => cursor = new SelectorCursor("Pet selector", PreviousPet, NextPet, UsePet);

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    /// <summary>
    /// The order matters: the list must exist before LoadPetData can mark owned pets, and those
    /// flags must be set before EquipPetToPlayer, which refuses a locked pet.
    /// </summary>
    public override void Start()
    {
        coinHud = CoinHud_Script.Instance;
        audioSource ??= GetComponent<AudioSource>();
        playerController = Player_Controller.Instance;
        allPets = new List<Pet>(pets);
        LoadPetData();
        // A new player has no pet yet (-1): nothing to show or equip.
        if (currentPetIndex >= 0)
        {
            ChangePet(currentPetIndex);
            EquipPetToPlayer(currentPetIndex);
        }
        UpdateButtonsInteractability();
    }

    public override void OnEnable() => cursor.Subscribe();

    public override void OnDisable() => cursor.Unsubscribe();

    // --- stored choice -----------------------------------------------------------------------------------------

    public void LoadPetData()
    {
        currentPetIndex = PlayerPrefs.GetInt(lastPetIndexKey, -1);
        // Ownership is stored under the pet's name, so reordering the list keeps it and renaming a
        // pet loses it. The last pet is stored by position, so reordering makes that index mean
        // another pet.
        foreach (var pet in allPets) pet.unlocked = PlayerPrefs.GetInt(StoredKeys.PetUnlocked(pet.petBase.petName), 0) == 1;
    }

    public void SavePetData()
    {
        PlayerPrefs.SetInt(lastPetIndexKey, currentPetIndex);
        foreach (var pet in allPets) PlayerPrefs.SetInt(StoredKeys.PetUnlocked(pet.petBase.petName), pet.unlocked ? 1 : 0);
        PlayerPrefs.Save();
    }

    private Pet? Current => currentPetIndex >= 0 && currentPetIndex < allPets.Count ? allPets[currentPetIndex] : null;

    // --- the selector ------------------------------------------------------------------------------------------------

    public void StartUI()
    {
        isChangingSkin = true;
        // Browsing starts at the first pet, whichever one is equipped.
        currentPetIndex = 0;
        ChangePet(0);
        petSelectorHUD?.SetActive(true);
        if (Menu_Manager.Instance is { } menu) menu.cantPause = true;
        // The press that opened the selector must not also buy or equip the pet shown.
        cursor.Open();
        // Stops a zoom still under way, so two coroutines never write the camera size together.
        // The new zoom starts from the current size, so opening or closing halfway does not jump.
        StopAllCoroutines();
        StartCoroutine(ChangeOrthographicSize(ZoomedSize));
        if (virtualCamera is not null && Player_Controller.Instance is { } player) virtualCamera.FollowTarget = player.Transform;
        // The use button shows only for an owned pet; the buy button takes its place otherwise.
        var focus = usePetButton is { ActiveSelf: true } ? usePetButton : unlockPetButton ?? firstButton?.GameObject;
        if (focus is not null) EventSystem.Current?.SetSelectedGameObject(focus);
    }

    public void CloseUI()
    {
        isChangingSkin = false;
        ShowEquippedPet();
        petSelectorHUD?.SetActive(false);
        if (Menu_Manager.Instance is { } menu) menu.cantPause = false;
        StopAllCoroutines();
        StartCoroutine(ChangeOrthographicSize(NormalSize));
        if (virtualCamera is not null) virtualCamera.FollowTarget = cameraFollowPoint;
        EventSystem.Current?.SetSelectedGameObject(null);
    }

    /// <summary>Browsing shows each pet beside the knight; leaving the selector puts back the one equipped, or none.</summary>
    private void ShowEquippedPet()
    {
        if (playerController is null || !playerController) return;
        var equipped = playerController.actualPet;
        // FindIndex also gives -1 when the worn pet is not in the list.
        currentPetIndex = equipped is null ? -1 : allPets.FindIndex(p => p.petBase == equipped);
        playerController.petAnimator?.SetInteger("Data", equipped?.petData ?? NoPetData);
        if (playerController.SpritePet is { } sprite && sprite) sprite.Sprite = equipped?.petIcon;
        UpdateButtonsInteractability();
    }

    /// <summary>The pet animation's value for no pet at all.</summary>
    public const int NoPetData = -1;

    private bool SelectorShown => petSelectorHUD is not null && petSelectorHUD.ActiveSelf;

    public override void Update() => cursor.Tick(SelectorShown, Time.DeltaTime, Player_Input.Instance?.moveInput.X ?? 0);

    /// <summary>
    /// CloseUI allows pausing again, so closing here keeps pausing forbidden during this frame's
    /// Update calls. A cancel taken while a pop-up shows does not close the selector.
    /// </summary>
    public override void LateUpdate()
    {
        if (!cursor.TakeCancel()) return;
        if (isChangingSkin && PopUpManager.Instance?.IsShowing != true) CloseUI();
    }

    public void PreviousPet()
    {
        if (allPets.Count == 0) return;
        PlaySound(1);
        animator?.SetTrigger("Left");
        // Adding Count before the remainder keeps it from going negative: with 3 pets, index 0
        // gives (0 + 3 - 1) % 3 = 2.
        ChangePet((currentPetIndex + allPets.Count - 1) % allPets.Count);
    }

    public void NextPet()
    {
        if (allPets.Count == 0) return;
        PlaySound(1);
        animator?.SetTrigger("Right");
        // From -1 this gives 0, the first pet; from the last pet it wraps to 0.
        ChangePet((currentPetIndex + 1) % allPets.Count);
    }

    public void ChangePet(int index)
    {
        if (index < 0 || index >= allPets.Count)
        {
            Log.Warning("Pet index out of range");
            return;
        }
        var pet = allPets[index].petBase;
        if (petNameUI is not null) petNameUI.Value = pet.petName;
        if (petInfoUI is not null) petInfoUI.Value = pet.description;
        if (petIconUI is not null) petIconUI.Sprite = pet.petIcon;
        if (playerController is not null && playerController)
        {
            playerController.petAnimator?.SetInteger("Data", pet.petData);
            if (playerController.SpritePet is { } sprite && sprite) sprite.Sprite = pet.petIcon;
        }
        if (petCostUI is not null) petCostUI.Value = pet.cost <= 0 ? "Gratis" : pet.cost.ToString(CultureInfo.InvariantCulture);
        // Set before the buttons are updated, since they read the owned flag through Current.
        currentPetIndex = index;
        UpdateButtonsInteractability();
    }

    public void UpdateButtonsInteractability()
    {
        if (currentPetIndex == -1) return;
        bool owned = Current?.unlocked ?? false;
        usePetButton?.SetActive(owned);
        unlockPetButton?.SetActive(!owned);
        // Runs after both buttons are switched, passing the hidden one first and the shown one
        // second.
        SelectorCursor.KeepFocusOnShownButton(owned ? unlockPetButton : usePetButton, owned ? usePetButton : unlockPetButton);
        if (owned || coinHud is null || !coinHud) return;
        try { coinHud.anim?.SetTrigger("GrabGem"); }
        catch (Exception) { /* the wallet's jolt is only a hint */ }
    }

    /// <summary>
    /// The visible buy button decides what a press means. Buying a locked pet swaps the buttons, so
    /// equipping it takes a second press.
    /// </summary>
    public void UsePet()
    {
        if (unlockPetButton is not null && unlockPetButton.ActiveSelf)
        {
            UnlockPet();
            return;
        }
        var pet = Current;
        if (pet is null || !pet.unlocked)
        {
            Log.Warning("Pet locked");
            return;
        }
        if (playerController is not null && playerController) pet.petBase.EquipPet(playerController);
        PlaySound(1);
        // Must come before CloseUI, which resets currentPetIndex from the player's actualPet.
        // Equipping comes earlier still, so that CloseUI finds the new pet there.
        SavePetData();
        CloseUI();
    }

    public void EquipPetToPlayer(int petIndex)
    {
        if (petIndex < 0 || petIndex >= allPets.Count)
        {
            Log.Warning("Pet index out of range");
            return;
        }
        if (!allPets[petIndex].unlocked)
        {
            Log.Warning("The selected pet is locked.");
            return;
        }
        if (playerController is not null && playerController) playerController.EquipPet(allPets[petIndex].petBase);
        currentPetIndex = petIndex;
        SavePetData();
        ChangePet(petIndex);
    }

    public void UnlockPet()
    {
        if (currentPetIndex == -1) currentPetIndex = 0;
        var pet = Current;
        // TrySpend stands last in the condition, so gems are only asked for when the pet exists,
        // is still locked and a wallet is present. Any failed test falls through to the refusal
        // below.
        if (pet is not null && !pet.unlocked && coinHud is not null && coinHud && coinHud.TrySpend(Currency.Gems, pet.petBase.cost))
        {
            pet.unlocked = true;
            SavePetData();
            UpdateButtonsInteractability();
            return;
        }
        Log.Warning("Pet already unlocked or not enough coins");
        PlaySound(0);
        animator?.SetTrigger("Deny");
    }

    public void PlaySound(int index)
    {
        // An index with no clip is silently ignored, so an empty audioClips simply means no sound.
        if (index < 0 || index >= audioClips.Length || audioSource is null || !audioSource) return;
        audioSource.Clip = audioClips[index];
        audioSource.Pitch = GameRandom.Range(0.85f, 1f);
        audioSource.Play();
    }

    /// <summary>
    /// Without a camera the zoom ends at once; with a duration of zero or less it sets the target
    /// size immediately.
    /// </summary>
    public IEnumerator ChangeOrthographicSize(float targetSize) => SelectorZoom.Run(virtualCamera, targetSize, transitionDuration);
}
