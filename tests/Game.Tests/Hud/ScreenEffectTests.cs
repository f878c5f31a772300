/*
 * Checks the effects laid over the game view: camera shake, the coloured vignette, the scene cover
 * and the level card. Build creates them around a bare camera and steps one frame, after which the
 * tests advance time and sample values at chosen moments. The cover and the card are run with the
 * time scale at 0, since both must keep moving while the game is stopped.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace Game.Tests.Hud;

public class ScreenEffectTests
{
    /// <summary>
    /// The camera goes through a local variable because a lambda cannot capture an out parameter.
    /// </summary>
    private static Canvas_Manager Build(HudHost h, out Camera cam)
    {
        Canvas_Manager? manager = null;
        Camera? c = null;
        h.Scene(() =>
        {
            c = new GameObject("Camera").AddComponent<Camera>();
            manager = MenuBuilders.ScreenEffects(new GameObject("Menus").Transform, c);
        });
        h.Step();
        cam = c!;
        return manager!;
    }

    [Fact]
    public void Two_shakes_a_tenth_apart_end_together_when_the_first_ends()
    {
        using var h = new HudHost(0.02f);
        var m = Build(h, out var cam);
        // Strength multiplies the base gains: 1.2 × 2.5 = 3 for amplitude and 2 × 2.5 = 5 for
        // frequency. The second shake replaces these values instead of adding to them, leaving an
        // amplitude of 1.2.
        m.SacudirCamara(2.5f, 0.2f);
        Assert.Equal(1.2f * 2.5f, cam.AmplitudeGain, 3);
        Assert.Equal(2f * 2.5f, cam.FrequencyGain, 3);
        h.StepSeconds(0.1f);
        m.SacudirCamara(1f, 0.2f);
        Assert.Equal(1.2f, cam.AmplitudeGain, 3);
        // Now 0.22 s after the first shake, which ends at 0.2 s. The second would last until 0.3 s
        // on its own, but the end of the first clears the gains for both.
        h.StepSeconds(0.12f);
        Assert.Equal(0f, cam.AmplitudeGain);
        Assert.Equal(0f, cam.FrequencyGain);
    }

    [Theory]
    [InlineData("Hurt")]
    [InlineData("hurt")]
    [InlineData("HURT")]
    public void Vignette_ids_match_in_any_letter_case(string id)
    {
        using var h = new HudHost();
        Build(h, out _);
        var v = VignetteEffect.Instance!;
        var target = v.vignetteSettings.Find(s => s.id == "Hurt")!.color;
        v.StartAnimation(id);
        // The colour peaks at the end of the rise. A tolerance of 3 per channel allows for the
        // frame not landing exactly on the peak.
        h.StepSeconds(VignetteEffect.RiseSeconds);
        var peak = v.vignetteImage!.Color;
        Assert.InRange(peak.R, target.R - 3, target.R + 3);
        Assert.InRange(peak.A, target.A - 3, target.A + 3);
        h.StepSeconds(1f);
        Assert.Equal(v.baseColor, v.vignetteImage.Color);
        Assert.True(h.LoggedLine("Starting animation: " + id));
    }

    [Fact]
    public void A_vignette_shorter_than_its_rise_leaves_the_edge_tinted_and_an_unknown_id_does_nothing()
    {
        using var h = new HudHost();
        Build(h, out _);
        var v = VignetteEffect.Instance!;
        var red = new Color(0x8a, 0x24, 0x33, 0xc0);
        // With 0.05 s the effect ends before its rise does, so there is no fade back: a full
        // second later the image still holds the target colour, and the unknown id leaves it
        // untouched.
        v.vignetteSettings.Add(new VignetteSettings { id = "Flash", duration = 0.05f, color = red });
        v.StartAnimation("Flash");
        h.StepSeconds(1f);
        Assert.Equal(red, v.vignetteImage!.Color);
        v.StartAnimation("Nothing");
        h.Step();
        Assert.Equal(red, v.vignetteImage.Color);
        Assert.False(h.LoggedLine("Starting animation: Nothing"));
    }

    [Fact]
    public void A_scene_opens_covered_for_a_second_then_the_cover_slides_away_even_while_paused()
    {
        using var h = new HudHost(0.05f);
        var m = Build(h, out _);
        Time.TimeScale = 0f;
        var cover = m.overlayTransition!;
        Assert.Equal(cover.inPositionY, cover.CurrentY);
        // The cover rests for about a second and then slides: unmoved at 0.9 s, on its way at 1.4
        // s, and at its outer position by 2.4 s.
        h.StepSeconds(0.9f);
        Assert.Equal(cover.inPositionY, cover.CurrentY);
        h.StepSeconds(0.5f);
        Assert.True(cover.CurrentY > cover.inPositionY);
        h.StepSeconds(1f);
        Assert.Equal(cover.outPositionY, cover.CurrentY, 1);
    }

    [Fact]
    public void The_level_card_fades_in_line_by_line_and_out_again_on_real_time()
    {
        using var h = new HudHost(1f / 60f);
        var m = Build(h, out _);
        // Lets the scene's opening cover finish first, so that the card is measured on its own.
        h.StepSeconds(2.5f);
        Time.TimeScale = 0f;
        var card = m.levelOverlay!;
        m.worldText!.Value = "MUNDO 1";
        m.floorText!.Value = "PISO 1";
        card.FadeIn();
        // The lines follow one another: at 1.02 s just the background is active, at 1.27 s the
        // world line has joined it, and by 2.27 s both lines are fully opaque.
        h.StepSeconds(1.02f);
        Assert.True(card.background!.GameObject.ActiveSelf);
        Assert.False(card.worldText!.GameObject.ActiveSelf);
        h.StepSeconds(0.25f);
        Assert.True(card.worldText.GameObject.ActiveSelf);
        Assert.False(card.floorText!.GameObject.ActiveSelf);
        h.StepSeconds(1f);
        Assert.Equal(1f, LevelOverlayTransition.Opacity(card.worldText), 2);
        Assert.Equal(1f, LevelOverlayTransition.Opacity(card.floorText), 2);
        Assert.Equal(Color.White, card.background.Color);

        card.FadeOut();
        h.StepSeconds(3f);
        Assert.False(card.background.GameObject.ActiveSelf);
        Assert.False(card.worldText.GameObject.ActiveSelf);
        Assert.Equal(0f, LevelOverlayTransition.Opacity(card.floorText), 2);
    }
}
