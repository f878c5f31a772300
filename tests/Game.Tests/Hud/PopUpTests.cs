/*
 * Checks the pop-up panel: its texts and buttons, when it closes, whose action runs, and how the
 * offer of coins for a rewarded ad ends. Build puts one PopUpManager in a small scene; the tests
 * ask for pop-ups through its static methods or ShowPopUp, then press the buttons directly. One
 * panel serves all requests, so a new pop-up takes over the texts and listeners of the one before,
 * and a button's action may itself open the next. The tests with ads also step the simulated
 * network until its screen opens or game time runs again.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Hud.Audio;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace Game.Tests.Hud;

public class PopUpTests
{
    /// <summary>
    /// The static Show methods reach the instance returned here, so a test can ask through the
    /// class and look at p. The Step gives the new objects a frame before the first request.
    /// </summary>
    private static PopUpManager Build(HudHost h)
    {
        PopUpManager? popUps = null;
        h.Scene(() =>
        {
            AudioServices.Ensure();
            var menus = new GameObject("Menus");
            popUps = MenuBuilders.PopUp(menus.Transform);
        });
        h.Step();
        return popUps!;
    }

    /// <summary>
    /// Leaves open only what decides closing: the two actions and the two flags. The main button
    /// keeps its normal look, since okButtonIsAd is false.
    /// </summary>
    private static PopUpParameters Params(Action ok, Action close, bool closeOnOk, bool showClose, string sfx = "levelUp")
        => new("T", "M", "OK", sfx, ok, close, closeOnOk, showClose, okButtonIsAd: false);

    [Fact]
    public void A_simple_notice_shows_its_texts_and_closes_on_its_button()
    {
        using var h = new HudHost();
        var p = Build(h);
        PopUpManager.ShowSimplePopUp("Skin guardada", "Tu skin ha sido guardada con éxito", "OK", "levelUp");
        Assert.True(p.IsShowing);
        Assert.Equal("Skin guardada", p.title!.Value);
        Assert.All(p.buttonText, t => Assert.Equal("OK", t.Value));
        Assert.False(p.closeButton!.GameObject.ActiveSelf);
        // The main button has two looks, normal and ad, and one is active at a time; okButtonIsAd
        // picks which.
        Assert.True(p.normalButtonAppereance!.ActiveSelf);
        Assert.False(p.adButtonAppereance!.ActiveSelf);
        p.button!.Press();
        Assert.False(p.IsShowing);
    }

    /// <summary>
    /// The main button closes the panel when closeOnOk is set or there is no close button. Only
    /// false with true stays open: the first press gives ok = 1 and closed = 0, and the close
    /// button then gives closed = 1.
    /// </summary>
    [Theory]
    // closeOnOk, showClose → stays open after the main button
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]   // without a close button the main button always closes
    public void The_main_button_runs_its_action_and_closes_unless_a_close_button_is_there_to_do_it(bool closeOnOk, bool showClose, bool staysOpen)
    {
        using var h = new HudHost();
        var p = Build(h);
        int ok = 0, closed = 0;
        p.ShowPopUp(Params(() => ok++, () => closed++, closeOnOk, showClose));
        Assert.Equal(showClose, p.closeButton!.GameObject.ActiveSelf);
        p.button!.Press();
        Assert.Equal(1, ok);
        // Closing through the main button does not run the close action; that belongs to the close
        // button alone.
        Assert.Equal(0, closed);
        Assert.Equal(staysOpen, p.IsShowing);
        if (showClose && staysOpen)
        {
            p.closeButton.Press();
            Assert.Equal(1, closed);
            Assert.False(p.IsShowing);
        }
    }

    [Fact]
    public void A_second_pop_up_replaces_the_first_and_its_listeners()
    {
        using var h = new HudHost();
        var p = Build(h);
        int first = 0, second = 0;
        p.ShowPopUp(Params(() => first++, () => { }, true, false));
        p.ShowPopUp(new PopUpParameters("B", "second", "VER ANUNCIO!", "Deny", () => second++, () => { }, true, true, okButtonIsAd: true));
        Assert.Equal("B", p.title!.Value);
        Assert.True(p.adButtonAppereance!.ActiveSelf);
        Assert.False(p.normalButtonAppereance!.ActiveSelf);
        p.button!.Press();
        // Had the first pop-up's listener stayed on the button, one press would give (1, 1).
        Assert.Equal((0, 1), (first, second));
        Assert.False(p.IsShowing);
    }

    [Fact]
    public void A_pop_up_opened_while_paused_still_animates_open_on_real_time()
    {
        using var h = new HudHost();
        var p = Build(h);
        Time.TimeScale = 0f;
        PopUpManager.ShowSimplePopUp("A", "B", "Ok", "");
        Assert.Equal(0f, p.popUpRealPanel!.LocalScale.X);
        h.StepSeconds(0.1f);
        // The upper bound is above 1 so that an opening which overshoots its final size passes;
        // 0.4 s after the request the scale has settled at 1.
        Assert.InRange(p.popUpRealPanel.LocalScale.X, 0.3f, 1.2f);
        h.StepSeconds(0.3f);
        Assert.Equal(1f, p.popUpRealPanel.LocalScale.X, 3);
    }

    /// <summary>No sound name asks for silence and says nothing; a name the bank lacks is reported, and either way
    /// the pop-up opens.</summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("NoSuchSound", true)]
    public void Only_a_sound_name_missing_from_the_bank_is_reported(string sound, bool reported)
    {
        using var h = new HudHost();
        var p = Build(h);
        PopUpManager.ShowSimplePopUp("A", "B", "Ok", sound);
        h.Step();
        Assert.True(p.IsShowing);
        Assert.Equal(reported, h.LoggedLine("Sound not found: "));
        if (reported) Assert.True(h.LoggedLine("Sound not found: NoSuchSound"));
    }

    [Fact]
    public void Requests_are_dropped_while_a_loading_screen_has_not_passed()
    {
        using var h = new HudHost();
        var p = Build(h);
        // The flag is static and outlives the test, so it is set before the screen exists and put
        // back in the finally block, where the screen is destroyed too. Left behind, the screen
        // could block pop-ups in a later test.
        FakeLoadingScreen.hasPassedLoadingScreen = false;
        var screen = new GameObject("Loading").AddComponent<FakeLoadingScreen>();
        h.Step();
        try
        {
            PopUpManager.ShowNotInternetPopUp();
            Assert.False(p.IsShowing);
            FakeLoadingScreen.hasPassedLoadingScreen = true;
            // Asks again, because the refused request is not expected to be kept for later.
            PopUpManager.ShowNotInternetPopUp();
            Assert.True(p.IsShowing);
            Assert.Equal("ERROR DE CONEXIÓN!", p.title!.Value);
            Assert.Equal("No tienes conexión a internet!", p.message!.Value);
        }
        finally
        {
            Engine.EngineObject.Destroy(screen.GameObject);
            FakeLoadingScreen.hasPassedLoadingScreen = false;
        }
    }

    [Fact]
    public void The_not_enough_money_offer_closes_at_once_and_pays_only_through_the_watched_ad()
    {
        using var h = new HudHost();
        var p = Build(h);
        CoinHud_Script? wallet = null;
        AdsManagement? ads = null;
        h.Runtime.Scenes.ActiveScene.ToString();
        wallet = new GameObject("wallet").AddComponent<CoinHud_Script>();
        ads = AdsManagement.EnsureService();
        h.Step();

        PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money);
        Assert.Equal("MONEDAS INSUFICIENTES!", p.title!.Value);
        Assert.Equal("No tienes suficientes MONEDAS! Quieres ver un anuncio por 100 MONEDAS?", p.message!.Value);
        Assert.True(p.adButtonAppereance!.ActiveSelf);
        Assert.True(p.closeButton!.GameObject.ActiveSelf);
        p.button!.Press();
        // The offer is gone and game time stopped as soon as the button is pressed, before the
        // network's screen has to be up; the coins wait for the ad's outcome.
        Assert.False(p.IsShowing);
        Assert.True(ads.IsShowingAd);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, wallet.Coins);

        // Closing early pays nothing.
        h.StepUntil(() => h.AdScreen is { IsShowing: true }, what: "the rewarded ad");
        h.AdScreen!.CloseEarly();
        h.StepUntil(() => Time.TimeScale == 1f, what: "the end of the ad");
        Assert.Equal(0, wallet.Coins);

        PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money);
        p.button.Press();
        h.StepUntil(() => h.AdScreen is { IsShowing: true }, what: "the second rewarded ad");
        // The ad pays only when watched through: 5.1 s are stepped for its 5 s before Close. The
        // total is then 100, where a payment for the ad closed early would have made it 200. The
        // amount must reach both the wallet and the stored settings.
        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => Time.TimeScale == 1f, what: "the end of the second ad");
        Assert.Equal(100, wallet.Coins);
        Assert.Equal(100, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
    }

    [Fact]
    public void With_the_developer_switch_on_the_offer_only_says_so()
    {
        using var h = new HudHost();
        var p = Build(h);
        // Written after HudHost has initialised PlayerPrefs and before the request, which chooses
        // between offer and plain notice when it is made.
        PlayerPrefs.SetInt(StoredKeys.GodMode, 1);
        PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money);
        Assert.Equal("No tienes suficientes MONEDAS!", p.message!.Value);
        Assert.All(p.buttonText, t => Assert.Equal("Ok", t.Value));
        Assert.False(p.closeButton!.GameObject.ActiveSelf);
        Assert.False(p.adButtonAppereance!.ActiveSelf);
        p.button!.Press();
        Assert.False(p.IsShowing);
    }
    [Fact]
    public void Offline_the_offer_gives_way_to_the_no_connection_notice_which_stays_up()
    {
        using var h = new HudHost();
        var p = Build(h);
        AdsManagement.EnsureService();
        // Replaces the answer HudHost installed, which reports the device online.
        AdsOnline.Of(h.Runtime).IsConnected = () => false;
        h.Step();

        PopUpManager.ShowNotEnoughMoneyPopUp(PopupCurrency.Money);
        p.button!.Press();
        Assert.True(h.LoggedLine("Rewarded ad refused: no internet connection"));
        // The press closes the offer and its action opens the notice on the same panel, so
        // IsShowing alone could mean either one; the title tells them apart.
        Assert.True(p.IsShowing);
        Assert.Equal("ERROR DE CONEXIÓN!", p.title!.Value);
        Assert.False(p.closeButton!.GameObject.ActiveSelf);
        p.button.Press();                       // the notice's own "Ok" closes it
        Assert.False(p.IsShowing);
    }

    [Fact]
    public void A_button_action_that_opens_another_pop_up_leaves_that_one_open()
    {
        using var h = new HudHost();
        var p = Build(h);
        // the close button's action opens a pop-up too
        p.ShowPopUp(Params(() => { }, () => PopUpManager.ShowSimplePopUp("B", "second", "Ok", ""), closeOnOk: true, showClose: true));
        // The closing must not come after the action: both pop-ups share one panel, and hiding it
        // last would take "B" away as well.
        p.closeButton!.Press();
        Assert.True(p.IsShowing);
        Assert.Equal("B", p.title!.Value);
    }
}
