/*
 * Checks the background props and villagers: their random picture, idle, facing and animation
 * pace, and steady rotation. Make loads a new scene with one prop, adds the behaviour under test
 * after any components it needs, and steps two frames so that it has started. Tests that must set
 * up the behaviour itself before its first frame build their scene by hand. Random picks are
 * checked against a range or a set of allowed values, over repeated scenes where one pick would
 * prove little.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Game.Tests.World;

public sealed class AmbientTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 60f, 5);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The before callback runs ahead of AddComponent, so components the behaviour looks up on its
    /// object are already there. The result is assigned inside the scene builder, hence the
    /// null-forgiving return once the scene has loaded.
    /// </summary>
    private T Make<T>(Action<GameObject>? before = null, Transform? parent = null) where T : Behaviour, new()
    {
        T? made = null;
        host.LoadScene("props", _ =>
        {
            var go = parent is null ? new GameObject("Prop") : new GameObject("Prop", parent);
            before?.Invoke(go);
            made = go.AddComponent<T>();
        });
        host.Step(2);
        return made!;
    }

    [Fact]
    public void A_prop_with_no_pictures_to_choose_from_keeps_its_own()
    {
        var own = new Sprite(new Texture(1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero);
        var r = Make<SpriteRandomizer_Script>(go => go.AddComponent<SpriteRenderer>().Sprite = own);
        Assert.Same(own, r.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_prop_shows_one_of_its_pictures()
    {
        var a = new Sprite(new Texture(1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero);
        var b = new Sprite(new Texture(1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero);
        SpriteRandomizer_Script? r = null;
        // Make is not used because it steps before returning, and the pictures have to be in the
        // list before the behaviour makes its choice.
        host.LoadScene("props", _ =>
        {
            var go = new GameObject("Crystal");
            go.AddComponent<SpriteRenderer>();
            r = go.AddComponent<SpriteRandomizer_Script>();
            r.sprites.Add(a);
            r.sprites.Add(b);
        });
        host.Step(2);
        Assert.Contains(r!.GetComponent<SpriteRenderer>()!.Sprite, new[] { a, b });
    }

    [Fact]
    public void Background_folk_pick_an_idle_a_facing_and_a_pace_within_their_ranges()
    {
        var seen = new HashSet<int>();
        var facings = new HashSet<float>();
        // Forty fresh villagers make a missing value very unlikely: if the three idles are equally
        // likely, the chance of never seeing one of them is under one in a million.
        for (int i = 0; i < 40; i++)
        {
            NPC_BG_Script? bg = null;
            host.LoadScene("folk", _ =>
            {
                var character = new GameObject("Villager");
                var body = new GameObject("Body", character.Transform);
                body.AddComponent<SpriteRenderer>();
                var animator = body.AddComponent<Animator>();
                GloamKnights.Foundation.Content.ContentFolders.Use(host.Runtime);
                animator.ControllerName = CharacterTemplates.GraphOf("villager1");
                bg = body.AddComponent<NPC_BG_Script>();
            });
            host.Step();
            var anim = bg!.animator!;
            seen.Add(anim.GetInteger("AnimationType"));
            // The facing is read from the parent, whose X scale of -1 mirrors the whole character,
            // body included.
            facings.Add(bg.Transform.Parent!.LocalScale.X);
            Assert.InRange(anim.Speed, 0.8f, 1.2f);
        }
        // Sorted first because a HashSet promises no order.
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        Assert.Equal(new[] { -1f, 1f }, facings.OrderBy(x => x));
    }

    [Fact]
    public void A_prop_animation_runs_at_a_pace_between_seven_and_thirteen_tenths()
    {
        for (int i = 0; i < 20; i++)
        {
            // Reloads the scene on each pass, so a new component picks a new pace.
            var r = Make<RandomAnimatorSpeed_Script>(go => go.AddComponent<Animator>());
            Assert.InRange(r.anim!.Speed, 0.7f, 1.3f);
        }
    }

    [Fact]
    public void A_spinning_prop_turns_by_its_speed_each_second()
    {
        var spin = Make<RotateConstant>(go => { });
        spin.speed = 90f;
        // Read after Make has already run its frames, so the difference covers just the second
        // stepped below.
        float before = spin.Transform.LocalRotation;
        host.StepSeconds(1f);
        // Precision 0 compares whole degrees, which absorbs the rounding of many small per-frame
        // turns.
        Assert.Equal(before + 90f, spin.Transform.LocalRotation, 0);
    }
}
