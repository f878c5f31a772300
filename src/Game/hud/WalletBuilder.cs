/*
 * Builds the wallet's object tree under a canvas and returns its CoinHud_Script with the texts,
 * sounds and animator already assigned. Build makes the root, then calls Row for each counter and
 * Sound for each effect.
 */
using Engine;
using GloamKnights.Foundation;
using Engine.Animation;
using Engine.Audio;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud.Audio;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.Hud;

/// <summary>The wallet in the top-right corner: a coin and a gem counter, each with its icon.</summary>
public static class WalletBuilder
{
    public const string Graph = "ui/wallet";
    public const float SoundVolume = SoundMix.Wallet;
    /// <summary>Counter digits at one art pixel per font pixel (a very long balance narrows to fit).</summary>
    public const int CounterScale = UiKit.TextPx;

    public static CoinHud_Script Build(Transform canvas)
    {
        // Anchor and pivot are both the top-right corner, so the negative position insets the
        // wallet 16 units from the right and 12 from the top.
        var root = UiKit.Element("Wallet", canvas, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -12), new Vector2(256, 104));
        var effects = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        var wallet = root.GameObject.AddComponent<CoinHud_Script>();
        wallet.narrowCounterFont = ContentFolders.SmallFont;
        wallet.coinText = Row(root.Transform, "Coins", "coin", 0);
        // One row height of 48 plus a gap of 4, which is one art pixel.
        wallet.gemText = Row(root.Transform, "Gems", "gem", -52);
        wallet.CoinSound = Sound(root.GameObject, "Grab", effects);
        wallet.GemSound = Sound(root.GameObject, "GrabGem", effects);
        var anim = root.GameObject.AddComponent<Animator>();
        anim.ControllerName = Graph;
        wallet.anim = anim;
        return wallet;
    }

    private static Engine.UI.Text Row(Transform parent, string name, string icon, float y)
    {
        var row = UiKit.Element(name, parent, new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, y), new Vector2(256, 48));
        UiKit.Picture(UiKit.Element("Back", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(256, 48)), "panel", sliced: true);
        UiKit.Picture(UiKit.Element("Icon", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), UiKit.ArtSize(icon)), icon);
        // The count spans 48 to 240 of the row's 256 units, leaving the left end to the icon,
        // which starts at 12. A wider icon than 36 units would run under the text area.
        var count = UiKit.Element("Count", row.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 2), new Vector2(192, 40));
        return UiKit.Label(count, "0", TextSize.Body, UiKit.Gold, HorizontalAlignment.Right);
    }

    /// <summary>
    /// Puts each source on its own child object, with its own clip.
    /// </summary>
    private static AudioSource Sound(GameObject go, string clip, AudioMixerGroup? group)
    {
        var source = new GameObject(clip + "Sound", go.Transform).AddComponent<AudioSource>();
        // Keeps the wallet silent while it is being built.
        source.PlayOnAwake = false;
        // A missing clip gives null here after a logged warning, and the wallet is still built.
        source.Clip = GameClips.Sound(clip);
        source.Volume = SoundVolume;
        source.OutputAudioMixerGroup = group;
        return source;
    }
}
