using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Hud.Audio;
using GloamKnights.Hud;

namespace Bench;

/// <summary>The game scene's interface at rest and in use: one headless frame with the HUD, menus and covers built
/// (a countdown and a vignette running), a named interface sound and a wallet change.</summary>
[MemoryDiagnoser]
public class HudBench
{
    private HeadlessHost host = null!;
    private PlayerSoundBank bank = null!;
    private CoinHud_Script wallet = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        PlayerPrefs.Initialize(null);
        PlayerPrefs.AutoSaveDelaySeconds = 1e9f;
        host.LoadScene("bench", _ =>
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            HudBuilder.Build(camera);
        });
        host.Step(180); // past the opening cover
        bank = PlayerSoundBank.Instance!;
        wallet = CoinHud_Script.Instance!;
        DeathMenu_Manager.Instance!.ShowMenu();
        host.Step(60);
    }

    [Benchmark]
    public void FrameWithHudAndCountdown()
    {
        VignetteEffect.Instance!.vignetteImage!.Color = default;
        host.Step();
    }

    [Benchmark]
    public void NamedSound() => bank.PlaySFX("Grab");

    [Benchmark]
    public void WalletAdd() => wallet.AddCoins(1);
}
