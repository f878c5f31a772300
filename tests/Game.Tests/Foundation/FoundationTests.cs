/*
 * Checks shared groundwork: which manager keeps a static slot when copies meet or scenes reload,
 * how sprites and textures copy, scale and order their pixels, and what a shutdown clears. The two
 * small Behaviour classes claim their slots in Awake under different ManagerLifetime rules, so one
 * scene reload shows both outcomes side by side. The pixel tests write known colours and compare
 * single pixels, with GetPixel counting rows from the top.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace Game.Tests.Foundation;

public class FoundationTests
{
    private sealed class SceneManagerLike : Behaviour
    {
        private static SceneManagerLike? instance;
        /// <summary>
        /// The static field outlives the scene that filled it, so the getter passes it through
        /// Singleton.Live instead of handing out the raw reference.
        /// </summary>
        public static SceneManagerLike? Instance => Singleton.Live(instance);
        public int Started;
        public override void Awake()
        {
            // Claim returns false for a copy that lost the slot, and leaving here keeps that copy
            // from doing any start-up work.
            if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
            Started++;
        }
    }

    private sealed class Survivor : Behaviour
    {
        private static Survivor? instance;
        public static Survivor? Instance => Singleton.Live(instance);
        public int State;
        public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads);
    }

    [Fact]
    public void A_reloaded_scene_gets_fresh_per_scene_managers_and_keeps_the_first_survivor()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("title", _ => { new GameObject("sound").AddComponent<Survivor>(); new GameObject("hud").AddComponent<SceneManagerLike>(); });
        host.Runtime.Scenes.LoadNow("title");
        var firstHud = SceneManagerLike.Instance;
        var firstSurvivor = Survivor.Instance!;
        // The marker lets the test tell this very instance from the new Survivor that the reload
        // builds.
        firstSurvivor.State = 42;

        // A second copy in the same scene loses and removes its whole object.
        var dup = new GameObject("hud2").AddComponent<SceneManagerLike>();
        // The losing copy is checked after a step, when its removal has been carried out.
        host.Step();
        Assert.False(dup.GameObject.IsAlive);
        Assert.Same(firstHud, SceneManagerLike.Instance);

        SceneManager.LoadScene("title");
        // LoadScene is followed by a step before the result is read, whereas LoadNow above was
        // used without one. The title scene builds both managers again: the old hud died with its
        // scene, so the new one takes the slot, while the new Survivor gives way to the old.
        host.Step();

        Assert.NotNull(SceneManagerLike.Instance);
        Assert.NotSame(firstHud, SceneManagerLike.Instance);
        Assert.False(firstHud!.IsAlive);
        Assert.Same(firstSurvivor, Survivor.Instance);
        Assert.Equal(42, Survivor.Instance!.State);
        Assert.Single(GameObject.FindObjectsOfType<Survivor>());
    }

    [Fact]
    public void A_sprite_copy_without_texture_copy_shares_pixels()
    {
        new HeadlessHost();
        var texture = new Texture(2, 2, "skin");
        var sprite = Sprite.Create(texture);
        var shared = sprite.Copy(copyTexture: false);
        var separate = sprite.Copy(copyTexture: true);

        // One write through the shared copy tells the two apart: it shows up in the source
        // texture, while the separate copy keeps its transparent pixel.
        shared.Texture.SetPixel(0, 0, Color.Red);

        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Transparent, separate.Texture.GetPixel(0, 0));
        Assert.Equal("skin (Copy)", shared.Name);
    }

    [Fact]
    public void Upscale_repeats_pixels_in_blocks_and_shrinking_picks_every_kth_pixel()
    {
        // Each pixel gets its own colour from x and y, so a wrong row or column cannot pass by
        // chance.
        var source = new Texture(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                source.SetPixel(x, y, new Color(x * 10, y * 10, 0));

        var big = Extensions.UpscaleTexture(source, 12, 12);
        // 12 / 4 gives blocks of 3, so source (1, 2) fills x 3 to 5 and y 6 to 8; the two checks
        // are opposite corners of that block.
        Assert.Equal(source.GetPixel(1, 2), big.GetPixel(3, 6));
        Assert.Equal(source.GetPixel(1, 2), big.GetPixel(5, 8));
        // The version stays at 1 although 144 pixels were filled, so it does not rise per pixel.
        Assert.Equal(1, big.Version);

        var small = Extensions.UpscaleTexture(source, 2, 2);
        // Counted from the bottom-left: destination (i, j) takes source (2i, 2j).
        Assert.Equal(source.GetPixel(0, 3), small.GetPixel(0, 1));
        // Seen from the bottom this is (1, 1), which takes (2, 2); counted from the top of four
        // rows that is y = 3 - 2 = 1.
        Assert.Equal(source.GetPixel(2, 1), small.GetPixel(1, 0));
    }

    [Fact]
    public void Bottom_up_pixel_order_puts_the_bottom_row_first()
    {
        var t = new Texture(2, 2);
        t.SetPixel(0, 1, Color.Red); // bottom-left
        var pixels = t.GetPixelsBottomUp();
        Assert.Equal(Color.Red, pixels[0]);

        var back = new Texture(2, 2);
        back.SetPixelsBottomUp(pixels);
        // The round trip fails if only one direction flips the rows, as the red pixel would land
        // in the top row.
        Assert.Equal(t.GetPixels(), back.GetPixels());
    }
}

public class RunEndTests
{
    [Fact]
    public void When_a_run_ends_the_players_slot_and_the_interact_claims_are_empty_for_the_next()
    {
        var host = new HeadlessHost();
        host.LoadScene("room", _ =>
        {
            var knight = new GameObject("Player") { Tag = "Player" };
            knight.AddComponent<GloamKnights.Player.Player_Controller>();
        });
        // These statics belong to no scene object, so they would carry over into the next run
        // unless the shutdown resets them. Each is set to a non-default value first, so that the
        // checks below cannot pass on untouched fields.
        GloamKnights.Player.Player_Controller.isSelecting = true;
        GloamKnights.Player.InteractableObject.isLooking = true;
        GloamKnights.SkinEditor.SkinEditorManager.skinDataToLoad = new GloamKnights.SkinEditor.SkinData("knight", Array.Empty<GloamKnights.SkinEditor.SerialColor>());
        Assert.NotNull(GloamKnights.Player.Player_Controller.Instance);

        host.Runtime.Shutdown();

        Assert.Null(GloamKnights.Player.Player_Controller.Instance);
        Assert.False(GloamKnights.Player.Player_Controller.isSelecting);
        Assert.False(GloamKnights.Player.InteractableObject.isLooking);
        Assert.Null(GloamKnights.SkinEditor.SkinEditorManager.skinDataToLoad);
    }
}
