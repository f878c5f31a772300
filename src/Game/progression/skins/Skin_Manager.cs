using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.SkinEditor;
using UiText = Engine.UI.Text;

namespace GloamKnights.Progression;

/// <summary>
/// The skins: the catalogue (built-in skins, then every skin stored on the device), which are owned and which is
/// worn, and the selector that zooms onto the knight to browse, buy and wear them, with the grid list, the code box
/// and the way to the skin editor. While the selector is open <see cref="isChangingSkin"/> holds the player still.
/// </summary>
public class Skin_Manager : Behaviour
{
    /// <summary>
    /// One catalogue entry. The name is the key under which ownership and the last skin are stored,
    /// so it must be unique and stay the same between runs.
    /// </summary>
    public sealed class Skin
    {
        public Sprite? sprite;
        public string name = "";
        public int price;
        public bool unlocked;
    }

    // --- tuning ------------------------------------------------------------------------------------------------
    public const float NormalSize = 6.2f, ZoomedSize = 4f;
    public const float RepeatSeconds = SelectorCursor.RepeatSeconds;
    public const int ListColumns = 4;
    public const float ListRowHeight = 300f;
    /// <summary>
    /// The popup in RequestSkinByCode spells out 500 in its text, so change both together.
    /// </summary>
    public const int PromoCoins = 500;
    public const string DefaultName = "Default";
    /// <summary>
    /// Despite its name, the key now holds the skin's name; only the old format kept an index under
    /// it.
    /// </summary>
    public const string skinUnlockKeyPrefix = "SkinUnlocked_", lastSkinIndexKey = StoredKeys.LastSkinIndex;
    private const string OldFormatProbe = "NEW STRING";

    private static Skin_Manager? instance;
    /// <summary>
    /// A static field outlives the scene, so it is cleared when the run ends and the next run can
    /// claim it anew.
    /// </summary>
    static Skin_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static Skin_Manager? Instance => Singleton.Live(instance);

    public Skin[] skins = Array.Empty<Skin>();
    public List<Skin> allSkins = new();
    public int currentSkinIndex;
    /// <summary>The skin the knight wears (the stored choice); browsing only previews others.</summary>
    private int wornSkinIndex;
    public SpriteRenderer? playerSpriteRenderer;
    public Animator? animator;
    public AudioSource? audioSource;
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    public CoinHud_Script? coinHud;
    public UiText? skinNameUI, skinCostUI;
    public GameObject? skinSelectorHUD, skinCodeHUD;
    public GameObject? useSkinButton, unlockSkinButton;
    public Camera? virtualCamera;
    public Transform? cameraFollowPoint;
    public Sprite? defaultEditorSkin;
    /// <summary>The selector's repeat guard (its cursor's).</summary>
    public float cooldownMoveTime { get => cursor.Cooldown; set => cursor.Cooldown = value; }
    public float transitionDuration = 0.5f;
    public bool isChangingSkin;
    public GameObject? listPanel;
    public RectTransform? container;
    public GameObject? skinCodePanel, loadingPanel;
    public InputField? skinCodeInput;
    /// <summary>The promotional code, read from the online settings (<c>data/online.json</c>, "promoCode") when the
    /// selector starts.</summary>
    public string promoCode = "BONUSWORDS-KP";
    /// <summary>Given the focus when the selector opens, so a pad can reach its buttons.</summary>
    public Selectable? firstButton;
    /// <summary>The online skin service the code box uses; empty means the running skin downloader.</summary>
    public ISkinDownloads? downloads;

    /// <summary>The grid list's view (only the cells in view exist).</summary>
    public SkinGridView? gridView;

    private readonly SelectorCursor cursor;
    // The stored skins, read on a worker and joining the catalogue as they arrive; and the names of skins written
    // since the catalogue was built (the editor's, a download's), taken in at the next frame, once their price is
    // stored too.
    private StoredSkinReader? reader;
    private readonly Dictionary<string, int> storedIndex = new();
    private readonly Queue<string> storedSince = new();
    private string wornName = DefaultName;
    private bool wornStillToCome;
    public const int ArrivalsPerFrame = 64;

    public Skin_Manager() => cursor = new SelectorCursor("Skin selector", PreviousSkin, NextSkin, UseSkin);

    public override void Awake()
    {
        // An instance that fails to claim the singleton stops here and starts no camera zoom.
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
        StartCoroutine(ChangeOrthographicSize(NormalSize));
    }

    /// <summary>
    /// Also called again after a download, so each step must bear repeating: the catalogue is
    /// rebuilt, ownership is read back from storage, and references already found are kept.
    /// </summary>
    public override void Start()
    {
        promoCode = Online.OnlineSettings.Of(Runtime.Current).PromoCode;
        PopulateSkinList();
        audioSource ??= GetComponent<AudioSource>();
        if (playerSpriteRenderer is null && Player_Controller.Instance is { } player) playerSpriteRenderer = player.SkinPlayer;
        coinHud ??= CoinHud_Script.Instance;
        LoadSkinData();
        if (currentSkinIndex >= 0 && currentSkinIndex < allSkins.Count && playerSpriteRenderer is not null && playerSpriteRenderer)
            playerSpriteRenderer.Sprite = allSkins[currentSkinIndex].sprite;
        ChangeSkin(currentSkinIndex);
        UpdateButtonsInteractability();
    }

    public override void OnEnable()
    {
        cursor.Subscribe();
        SkinExporter.Stored += OnSkinStored;
    }

    public override void OnDisable()
    {
        cursor.Unsubscribe();
        SkinExporter.Stored -= OnSkinStored;
    }

    public override void OnDestroy()
    {
        SkinExporter.Stored -= OnSkinStored;
        reader?.Cancel();
    }

    // --- catalogue -----------------------------------------------------------------------------------------------

    /// <summary>The built-in skins now; the stored ones follow over the next frames as the reader hands them over
    /// (<see cref="StoredSkinsRead"/> tells when all have come).</summary>
    public void PopulateSkinList()
    {
        reader?.Cancel();
        allSkins = new List<Skin>(skins);
        storedIndex.Clear();
        storedSince.Clear();
        reader = defaultEditorSkin is null ? null : StoredSkinReader.Start(defaultEditorSkin);
    }

    /// <summary>True once every skin stored on the device when the catalogue was built has joined it.</summary>
    public bool StoredSkinsRead => reader is null;

    private void TakeArrivedSkins(int most)
    {
        while (storedSince.Count > 0 && defaultEditorSkin is not null)
        {
            var read = SkinExporter.ReadStoredSkin(storedSince.Dequeue(), defaultEditorSkin);
            read.LogProblem();
            if (read.Sprite is not null) JoinStoredSkin(read.Sprite);
        }
        if (reader is null) return;
        for (int n = 0; n < most && reader.TryTake(out var arrived); n++)
        {
            arrived.LogProblem();
            if (arrived.Sprite is not null) JoinStoredSkin(arrived.Sprite);
        }
        if (reader.Finished) reader = null;
    }

    /// <summary>A stored skin joins the catalogue after the others, or takes the place of the stored skin of the same
    /// name (a skin saved again in the editor).</summary>
    private void JoinStoredSkin(Sprite sprite)
    {
        var skin = new Skin
        {
            sprite = sprite,
            name = sprite.Name,
            price = PlayerPrefs.GetInt(StoredKeys.DownloadedSkinPrice(sprite.Name), 0),
            unlocked = PlayerPrefs.GetInt(StoredKeys.SkinUnlocked(sprite.Name), 0) == 1,
        };
        if (storedIndex.TryGetValue(skin.name, out int at)) allSkins[at] = skin;
        else
        {
            at = allSkins.Count;
            allSkins.Add(skin);
            storedIndex[skin.name] = at;
        }
        if (wornStillToCome && skin.name == wornName)
        {
            // The worn skin was still being read at the first frame: the knight puts it on as it comes.
            wornStillToCome = false;
            wornSkinIndex = at;
            if (!isChangingSkin)
            {
                currentSkinIndex = at;
                if (playerSpriteRenderer is not null && playerSpriteRenderer) playerSpriteRenderer.Sprite = sprite;
                ChangeSkin(at);
            }
        }
        else if (at == currentSkinIndex) ChangeSkin(at);
        if (listPanel is not null && listPanel.ActiveSelf) gridView?.SetCount(allSkins.Count);
    }

    private void OnSkinStored(string name) => storedSince.Enqueue(name);

    public void LoadSkinData()
    {
        if (PlayerPrefs.HasKey(lastSkinIndexKey) && PlayerPrefs.GetString(lastSkinIndexKey, OldFormatProbe) == OldFormatProbe)
        {
            // The old format numbers every skin of the catalogue, stored ones included: it needs them all now.
            reader?.WaitUntilRead();
            TakeArrivedSkins(int.MaxValue);
            Log.Info("Player is using old skin save system, translating to new system...");
            currentSkinIndex = PlayerPrefs.GetInt(lastSkinIndexKey, 0);
            PlayerPrefs.DeleteKey(lastSkinIndexKey);
            for (int i = 0; i < allSkins.Count; i++)
            {
                string key = StoredKeys.SkinUnlockedByIndex(i);
                allSkins[i].unlocked = PlayerPrefs.GetInt(key, 0) == 1;
                PlayerPrefs.DeleteKey(key);
            }
            SaveSkinData();
        }
        // A stored name that no longer matches a skin (its file removed) falls back to the default skin; so does one
        // still being read, until it arrives.
        wornName = PlayerPrefs.GetString(lastSkinIndexKey, DefaultName);
        int worn = GetSkinIndexByName(wornName);
        wornStillToCome = worn < 0 && reader is not null;
        currentSkinIndex = wornSkinIndex = Math.Max(0, worn);
        foreach (var skin in allSkins) skin.unlocked = PlayerPrefs.GetInt(StoredKeys.SkinUnlocked(skin.name), 0) == 1;
    }

    public void SaveSkinData()
    {
        if (currentSkinIndex >= 0 && currentSkinIndex < allSkins.Count)
        {
            PlayerPrefs.SetString(lastSkinIndexKey, allSkins[currentSkinIndex].name);
            wornSkinIndex = currentSkinIndex;
        }
        foreach (var skin in allSkins) PlayerPrefs.SetInt(StoredKeys.SkinUnlocked(skin.name), skin.unlocked ? 1 : 0);
        PlayerPrefs.Save();
    }

    public int GetSkinIndexByName(string name)
    {
        if (name == DefaultName) return 0;
        for (int i = 0; i < allSkins.Count; i++) if (allSkins[i].name == name) return i;
        return -1;
    }

    public int GetCurrentSkinIndex() => currentSkinIndex;
    public int GetCoins() => coinHud is not null && coinHud ? coinHud.Coins : 0;
    private Skin? Current => currentSkinIndex >= 0 && currentSkinIndex < allSkins.Count ? allSkins[currentSkinIndex] : null;

    // --- the selector ------------------------------------------------------------------------------------------------

    public void StartUI()
    {
        isChangingSkin = true;
        skinSelectorHUD?.SetActive(true);
        if (Menu_Manager.Instance is { } menu) menu.cantPause = true;
        // The press that opened the selector must not also buy or wear the skin shown.
        cursor.Open();
        StopAllCoroutines();
        StartCoroutine(ChangeOrthographicSize(ZoomedSize));
        if (virtualCamera is not null && Player_Controller.Instance is { } player) virtualCamera.FollowTarget = player.Transform;
        ChangeSkin(currentSkinIndex);
        if (firstButton is not null) EventSystem.Current?.SetSelectedGameObject(firstButton.GameObject);
    }

    public void CloseUI()
    {
        isChangingSkin = false;
        ShowWornSkin();
        skinSelectorHUD?.SetActive(false);
        listPanel?.SetActive(false);
        skinCodePanel?.SetActive(false);
        if (Menu_Manager.Instance is { } menu) menu.cantPause = false;
        StopAllCoroutines();
        StartCoroutine(ChangeOrthographicSize(NormalSize));
        if (virtualCamera is not null) virtualCamera.FollowTarget = cameraFollowPoint;
        EventSystem.Current?.SetSelectedGameObject(null);
    }

    /// <summary>Leaving the selector without wearing the skin shown puts back the one worn, as the pet selector does
    /// (the next opening shows it first).</summary>
    private void ShowWornSkin()
    {
        if (wornSkinIndex < 0 || wornSkinIndex >= allSkins.Count) return;
        currentSkinIndex = wornSkinIndex;
        if (playerSpriteRenderer is not null && playerSpriteRenderer) playerSpriteRenderer.Sprite = allSkins[wornSkinIndex].sprite;
    }

    /// <summary>
    /// True only while the selector is in front. With the code box or the list over it, directions
    /// and interact presses must not reach the skin behind.
    /// </summary>
    private bool SelectorTakesInput => skinSelectorHUD is not null && skinSelectorHUD.ActiveSelf
        && !(skinCodeHUD is not null && skinCodeHUD.ActiveSelf) && !(listPanel is not null && listPanel.ActiveSelf);

    public override void Update()
    {
        if (reader is not null || storedSince.Count > 0) TakeArrivedSkins(ArrivalsPerFrame);
        cursor.Tick(SelectorTakesInput, Time.DeltaTime, Player_Input.Instance?.moveInput.X ?? 0);
    }

    public override void LateUpdate()
    {
        if (!cursor.TakeCancel()) return;
        if (!isChangingSkin) return;
        if (skinCodePanel is not null && skinCodePanel.ActiveSelf) { skinCodePanel.SetActive(false); return; }
        if (listPanel is not null && listPanel.ActiveSelf) { CloseSkinListPanel(); return; }
        if (PopUpManager.Instance?.IsShowing == true) return;
        CloseUI();
    }

    public void PreviousSkin()
    {
        if (allSkins.Count == 0) return;
        animator?.SetTrigger("Left");
        PlaySound(1);
        // Adding the count first keeps the remainder from going negative: from index 0 of 5 skins,
        // (0 - 1 + 5) % 5 gives 4, the last one.
        ChangeSkin((currentSkinIndex - 1 + allSkins.Count) % allSkins.Count);
    }

    public void NextSkin()
    {
        if (allSkins.Count == 0) return;
        animator?.SetTrigger("Right");
        PlaySound(1);
        // Wraps at the end: from index 4 of 5 skins, 5 % 5 gives 0.
        ChangeSkin((currentSkinIndex + 1) % allSkins.Count);
    }

    /// <summary>
    /// Previews a skin on the player and in the texts without saving it. A bad index changes
    /// nothing, so currentSkinIndex keeps its last valid value.
    /// </summary>
    public void ChangeSkin(int index)
    {
        if (index < 0 || index >= allSkins.Count)
        {
            Log.Warning("Skin index out of range");
            return;
        }
        var skin = allSkins[index];
        if (playerSpriteRenderer is not null && playerSpriteRenderer) playerSpriteRenderer.Sprite = skin.sprite;
        if (skinNameUI is not null) skinNameUI.Value = skin.name;
        if (skinCostUI is not null) skinCostUI.Value = PriceText(skin.price);
        // Must be set before the buttons are updated, because they read ownership through Current,
        // which uses this index.
        currentSkinIndex = index;
        UpdateButtonsInteractability();
    }

    public static string PriceText(int price) => price <= 0 ? "Gratis" : price.ToString(CultureInfo.InvariantCulture);

    public void UpdateButtonsInteractability()
    {
        useSkinButton?.SetActive(true);
        bool owned = Current?.unlocked ?? true;
        unlockSkinButton?.SetActive(!owned);
        if (owned) SelectorCursor.KeepFocusOnShownButton(unlockSkinButton, useSkinButton);
        if (owned || coinHud is null || !coinHud) return;
        try { coinHud.anim?.SetTrigger("Grab"); }
        catch (Exception) { /* the wallet's jolt is only a hint */ }
    }

    public void UseSkin()
    {
        if (unlockSkinButton is not null && unlockSkinButton.ActiveSelf)
        {
            UnlockSkin();
            return;
        }
        var skin = Current;
        if (skin is null || !skin.unlocked)
        {
            Log.Warning("Skin locked");
            return;
        }
        if (playerSpriteRenderer is not null && playerSpriteRenderer) playerSpriteRenderer.Sprite = skin.sprite;
        isChangingSkin = false;
        PlaySound(1);
        SaveSkinData();
        CloseUI();
    }

    public void UnlockSkin()
    {
        var skin = Current;
        if (skin is not null && !skin.unlocked && coinHud is not null && coinHud && coinHud.TrySpend(Currency.Coins, skin.price))
        {
            skin.unlocked = true;
            SaveSkinData();
            Log.Info("Skin unlocked: " + (skin.sprite?.Name ?? skin.name));
            UpdateButtonsInteractability();
            return;
        }
        Log.Warning("Skin already unlocked or not enough coins");
        animator?.SetTrigger("Deny");
        PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money);
    }

    public void PlaySound(int index)
    {
        // An index without a clip, or a missing audio source, means silence and not an error, so
        // callers need not check.
        if (index < 0 || index >= audioClips.Length || audioSource is null || !audioSource) return;
        audioSource.Clip = audioClips[index];
        // A slightly different pitch each time keeps quick repeats from sounding identical.
        audioSource.Pitch = GameRandom.Range(0.85f, 1f);
        audioSource.Play();
    }

    // --- the grid list -------------------------------------------------------------------------------------------

    public void OpenSkinListPanel()
    {
        listPanel?.SetActive(true);
        if (container is not null)
        {
            int rows = (allSkins.Count + ListColumns - 1) / ListColumns;
            container.SizeDelta = new Microsoft.Xna.Framework.Vector2(container.SizeDelta.X, ListRowHeight * rows);
        }
        // The focus starts on the skin the selector shows, scrolled into view.
        gridView?.Show(allSkins.Count, currentSkinIndex);
        Log.Info($"Skin list opened with {allSkins.Count} skins");
    }

    public void CloseSkinListPanel()
    {
        listPanel?.SetActive(false);
        // Focus returns to the selector only while it is open; otherwise it would land on a hidden
        // button.
        if (firstButton is not null && isChangingSkin) EventSystem.Current?.SetSelectedGameObject(firstButton.GameObject);
    }

    // --- the code box and the editor -------------------------------------------------------------------------------

    public void OpenCodeAskPanel()
    {
        skinCodePanel?.SetActive(true);
        if (skinCodeInput is not null)
        {
            // Each code is typed afresh: the last one redeemed (or mistyped) is not kept in front of it.
            skinCodeInput.Text = "";
            EventSystem.Current?.SetSelectedGameObject(skinCodeInput.GameObject);
            skinCodeInput.ActivateInputField();
        }
    }

    public void CloseCodeAskPanel()
    {
        skinCodePanel?.SetActive(false);
        if (firstButton is not null && isChangingSkin) EventSystem.Current?.SetSelectedGameObject(firstButton.GameObject);
    }

    public void AskToGoToSkinEditor()
    {
        PopUpManager.Instance?.ShowPopUp(new PopUpParameters("EDITOR DE SKINS", "Quieres ir al editor de skins?", "Si", "",
            buttonAction: () =>
            {
                Menu_Manager.Instance?.HideMenu();
                Menu_Manager.Instance?.GoToSkinEditor();
            },
            closeButtonAction: () => { }, closeOnOk: true, showCloseButton: true, okButtonIsAd: false));
    }

    /// <summary>The code box's button: a rewarded ad first, then the code is redeemed.</summary>
    public void RequestSkinCode()
    {
        // The text is read before the ad, so what is redeemed is the code as it stood when the
        // button was pressed.
        string code = skinCodeInput?.Text ?? "";
        AdsManagement.ShowRewardedAd(() => StartCoroutine(RequestSkinByCode(code)), () => { });
    }

    public IEnumerator RequestSkinByCode(string code)
    {
        code = code.ToUpper(CultureInfo.CurrentCulture);
        var downloads = this.downloads ?? OnlineSkinDownloads.Current();
        if (downloads is null)
        {
            Log.Error("SkinDownloader instance not found.");
            yield break;
        }
        if (downloads.FindCoinCode(code, out int amount))
        {
            if (downloads.TryUseCoinCode(code))
            {
                coinHud?.AddCoins(amount);
                CodeOutcome("Codigo secreto", "Has desbloqueado " + amount.ToString(CultureInfo.InvariantCulture) + " monedas!", "levelUp");
            }
            else CodeOutcome("Codigo usado", "Ya usaste este codigo!", "Deny");
            yield break;
        }
        if (code == promoCode)
        {
            if (PlayerPrefs.GetInt(StoredKeys.YoutubersCodeUsed, 0) == 1) CodeOutcome("Codigo usado", "Ya usaste este codigo!", "Deny");
            else
            {
                PlayerPrefs.SetInt(StoredKeys.YoutubersCodeUsed, 1);
                PlayerPrefs.Save();
                coinHud?.AddCoins(PromoCoins);
                CodeOutcome("Codigo secreto", "Has desbloqueado 500 monedas!", "levelUp");
            }
            yield break;
        }
        if (Array.Exists(skins, s => s.name.ToUpper(CultureInfo.CurrentCulture) == code))
        {
            CodeOutcome("Skin ya incluida", "La skin de " + code + " ya viene incluida dentro del juego!", "Deny");
            yield break;
        }

        loadingPanel?.SetActive(true);
        var outcome = new SkinDownloadOutcome();
        yield return StartCoroutine(downloads.DownloadSkin(code, outcome));
        loadingPanel?.SetActive(false);
        var (title, message) = DownloadMessage(outcome.result, code);
        PopUpManager.ShowSimplePopUp(title, message, "Ok", outcome.result == SkinDownloadResult.Success ? "levelUp" : "Deny");
        if (outcome.result != SkinDownloadResult.Success) yield break;
        // The new skin has joined the catalogue as it was stored; the selector goes back to the worn skin.
        TakeArrivedSkins(0);
        LoadSkinData();
        ChangeSkin(currentSkinIndex);
        skinCodePanel?.SetActive(false);
    }

    /// <summary>
    /// Ends the cases settled without a download: it shows the message and closes the code panel,
    /// for a refusal as well as for a reward.
    /// </summary>
    private void CodeOutcome(string title, string message, string sound)
    {
        PopUpManager.ShowSimplePopUp(title, message, "Ok", sound);
        skinCodePanel?.SetActive(false);
    }

    /// <summary>
    /// The result is cast from the online service's number, so a value outside the enum is possible
    /// and takes the last arm.
    /// </summary>
    public static (string Title, string Message) DownloadMessage(SkinDownloadResult result, string code) => result switch
    {
        SkinDownloadResult.Success => ("Skin desbloqueada!", "La skin de " + code + " ha sido desbloqueada!"),
        SkinDownloadResult.AlreadyDownloaded => ("Skin ya desbloqueada", "La skin de " + code + " ya ha sido desbloqueada anteriormente."),
        SkinDownloadResult.MetadataNotLoaded => ("Error al cargar metadatos", "No se pudieron cargar los metadatos!"),
        SkinDownloadResult.NoInternetConnection => ("Sin conexión a internet", "Conectate a internet para usar el codigo!"),
        SkinDownloadResult.SkinNotFound => ("Skin no encontrada", "La skin de " + code + " no existe, pidele al youtuber que nos contacte!"),
        _ => ("Error desconocido", "Ocurrió un error desconocido al desbloquear la skin."),
    };

    // --- camera ----------------------------------------------------------------------------------------------------

    public IEnumerator ChangeOrthographicSize(float targetSize) => SelectorZoom.Run(virtualCamera, targetSize, transitionDuration);
}

/// <summary>One cell of the skin list: the skin's picture and name; choosing it shows that skin in the selector. The
/// keys and a pad move the grid's focus from it.</summary>
public class SkinListButton : Behaviour, IMoveHandler
{
    public Engine.UI.Image? skinImage;
    public UiText? skinName;
    public int skinIndex = -1;
    public SkinGridView? grid;

    public void OnMove(AxisEventData e)
    {
        if (grid is not null && grid.MoveFocus(e.MoveDirection)) e.Use();
    }

    public void SetSkin(Sprite? sprite, string name, int index)
    {
        if (skinImage is not null) skinImage.Sprite = sprite;
        if (skinName is not null) skinName.Value = name;
        skinIndex = index;
        GameObject.SetActive(true);
    }

    public void SelectSkin()
    {
        if (skinIndex == -1 || Skin_Manager.Instance is not { } manager) return;
        // Only previews the skin; buying or wearing it is still done in the selector, which gets
        // the focus back next.
        manager.ChangeSkin(skinIndex);
        manager.CloseSkinListPanel();
    }
}
