/*
 * Runs a skin selector and a skin downloader against one studio server that the class fixture
 * shares, then types codes and reads the answer from the pop-up. Each test calls Online first,
 * which returns only when the start-up downloads have ended, and then Redeem once per code. Wallet
 * and stored skins carry over from one Redeem to the next, so the order of the calls matters. The
 * expected texts, prices and amounts depend on the server's sample data.
 */
using Game.Tests.Progression;
using GloamKnights.Hud;
using GloamKnights.Online;

namespace Game.Tests.Online;

/// <summary>The skin selector's code box against the real studio server and its sample data: the published skins
/// join the catalogue, a coin code pays once, a code-only skin downloads by its code.</summary>
public sealed class CodeRedemptionTests : IClassFixture<StudioFixture>
{
    private readonly StudioFixture studio;

    public CodeRedemptionTests(StudioFixture studio)
    {
        this.studio = studio;
        // xUnit builds this class anew for each test but passes in the same fixture, so the faults
        // are cleared here to start from a server that answers normally.
        studio.App.Faults.Clear();
    }

    private (SelectorRig Rig, SkinDownloader Downloader) Online()
    {
        var rig = new SelectorRig();
        new OnlineSettings { StudioUrl = studio.Url, GameTag = "gloamknights" }.Use(rig.H.Runtime);
        InternetChecker.EnsureService();
        var downloader = SkinDownloader.Create(OnlineSettings.Current, null);
        // The finished flag and the worker count are both awaited, so no picture is still being
        // fetched when a code is typed.
        rig.H.StepUntil(() => downloader.hasFinishedDownloading && downloader.RunningWorkers == 0, 10, "the downloads");
        return (rig, downloader);
    }

    private static string Redeem(SelectorRig rig, string typed)
    {
        // Opened before each code because redeeming a new skin closes the panel, as the ESTRELLA
        // test checks.
        rig.Skins.skinCodePanel!.SetActive(true);
        var run = rig.Skins.StartCoroutine(rig.Skins.RequestSkinByCode(typed));
        rig.H.StepUntil(() => run.IsDone, 10, "the redemption");
        return PopUpManager.Instance!.message!.Value;
    }

    [Fact]
    public void Published_skins_join_the_catalogue_and_a_coin_code_typed_in_the_code_box_pays_once()
    {
        var (rig, _) = Online();
        using (rig)
        {
            // Stored while the level ran: they have joined the catalogue as they came, no scene start needed.
            SelectorRig.WaitForStoredSkins(rig);
            var names = rig.Skins.allSkins.Select(s => s.name).ToList();
            Assert.Contains("LOBO", names);
            Assert.Equal(350, rig.Skins.allSkins.Single(s => s.name == "PIRATA").price);

            Assert.Equal("Has desbloqueado 250 monedas!", Redeem(rig, "gloam250"));
            Assert.Equal(250, rig.Wallet.Coins);
            // The same code in other letter case counts as already used, so the wallet stays at
            // 250 and does not reach 500.
            Assert.Equal("Ya usaste este codigo!", Redeem(rig, "GLOAM250"));
            Assert.Equal(250, rig.Wallet.Coins);
        }
    }

    [Fact]
    public void A_code_only_skin_downloads_by_its_code_and_an_unknown_code_is_not_found()
    {
        var (rig, _) = Online();
        using (rig)
        {
            Assert.Equal("La skin de ESTRELLA ha sido desbloqueada!", Redeem(rig, "estrella"));
            Assert.Contains("ESTRELLA", rig.Skins.allSkins.Select(s => s.name));
            Assert.False(rig.Skins.skinCodePanel!.ActiveSelf);
            Assert.Equal("La skin de ESTRELLA ya ha sido desbloqueada anteriormente.", Redeem(rig, "estrella"));
            Assert.Equal("La skin de NADIE no existe, pidele al youtuber que nos contacte!", Redeem(rig, "nadie"));
            // LOBO is a published skin, yet the path form of its code must be answered as unknown,
            // with the typed text echoed in upper case.
            Assert.Equal("La skin de ../LOBO no existe, pidele al youtuber que nos contacte!", Redeem(rig, "../lobo"));
        }
    }
}
