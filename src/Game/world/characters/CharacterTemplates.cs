/*
 * Supplies the builders that turn an empty object into a level character or prop, and the
 * behaviour that dresses a talking character from its map properties. Register ties each template
 * name to a builder, and the animated ones share Animated for their picture, animator and pace. A
 * talking character is first built with the guide's look; NpcLook's Awake then swaps in the chosen
 * look and dialogue, finding the picture through the child name "Body". Random choices are split:
 * the villager is drawn while building, but pace, facing and crystal shape are drawn in the Start
 * of the attached behaviours.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Dialogue;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>What a map says of a talking character: how it looks and what it says (a dialogue id of
/// <c>content/dialogues</c>).</summary>
public class NpcLook : Behaviour
{
    public string look = "guide";
    public string dialogue = "";

    public override void Awake()
    {
        var body = Transform.Find("Body")?.GameObject;
        if (body?.GetComponent<Animator>() is { } animator) animator.ControllerName = CharacterTemplates.GraphOf(look);
        // A look must exist under both naming schemes: "villager1" needs the graph
        // "world/npc_villager1" and the frame "villager1_idle_0".
        if (body?.GetComponent<SpriteRenderer>() is { } picture) picture.Sprite = ContentFolders.Sheet(CharacterTemplates.Sheet)?.Get(look + "_idle_0");
        var talk = GetComponent<DialogueActivator_Script>();
        // An empty id leaves the activator's dialogue untouched, whereas an unknown id sets it to
        // null and logs a warning.
        if (talk is null || dialogue.Length == 0) return;
        talk.dialogueObject = DialogueLibrary.Get(dialogue);
        if (talk.dialogueObject is null) Log.Warning($"{GameObject.Name}: there is no dialogue '{dialogue}'");
    }
}

/// <summary>
/// The level's characters and props: "TalkingNpc" (a character with a talk area, properties <c>look</c> and
/// <c>dialogue</c>), "BackgroundNpc" (village folk idling in one of three ways), "Lantern", "Brazier" and
/// "Crystal".
/// </summary>
public sealed class CharacterTemplates : ITemplateSource
{
    public const string Talking = "TalkingNpc", Background = "BackgroundNpc", Lantern = "Lantern", Brazier = "Brazier", Crystal = "Crystal";
    public const string Sheet = "world/characters", PropSheet = "world/props";
    public static readonly string[] Folk = { "villager1", "villager2", "villager3" };
    public static readonly Vector2 TalkArea = new(2.2f, 2f);
    /// <summary>
    /// Background folk use CharacterOrder - 1, which is 7, so they sort below talking characters at
    /// 8, while talk marks at 30 sort above both.
    /// </summary>
    public const int CharacterOrder = 8, MarkOrder = 30, PropOrder = 1;

    public static string GraphOf(string look) => "world/npc_" + look;

    public void Register(TemplateRegistry t)
    {
        t.Register(Talking, BuildTalking);
        t.Register(Background, BuildBackground);
        t.Register(Lantern, BuildLantern);
        t.Register(Brazier, go =>
        {
            Animated(go, ContentFolders.Sheet(PropSheet)?.Get("brazier_0"), "world/brazier");
        });
        t.Register(Crystal, BuildCrystal);
    }

    /// <summary>
    /// Pass ownPace as false when another behaviour sets the animator's speed; otherwise two Start
    /// methods would write it and the later one would win.
    /// </summary>
    private static Animator Animated(GameObject go, Sprite? first, string graph, int order = PropOrder, bool ownPace = true)
    {
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = first;
        picture.SortingOrder = order;
        var animator = go.AddComponent<Animator>();
        animator.SpriteTarget = picture;
        animator.ControllerName = graph;
        if (ownPace) go.AddComponent<RandomAnimatorSpeed_Script>().anim = animator;
        return animator;
    }

    private static void BuildTalking(GameObject go)
    {
        var sheet = ContentFolders.Sheet(Sheet);
        var body = new GameObject("Body", go.Transform);
        Animated(body, sheet?.Get("guide_idle_0"), GraphOf("guide"), CharacterOrder);
        var area = go.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = TalkArea;
        // Half the height, 2 / 2 = 1, raises the box so it stands on the object's origin instead
        // of being centred on it.
        area.Offset = new Vector2(0, TalkArea.Y / 2);
        var mark = new GameObject("Arrow", go.Transform);
        mark.Transform.LocalPosition = new Vector2(0, 1.75f);
        var markPicture = mark.AddComponent<SpriteRenderer>();
        markPicture.Sprite = sheet?.Get("talk_mark");
        markPicture.SortingOrder = MarkOrder;
        mark.AddComponent<Bobbing>();
        var npc = go.AddComponent<NPCBase_Script>();
        npc.Arrow = mark;
        var talk = go.AddComponent<DialogueActivator_Script>();
        talk.npcParent = npc;
        // Added last because its Awake looks up the body and the dialogue activator, which must
        // already be in place.
        go.AddComponent<NpcLook>();
    }

    private static void BuildBackground(GameObject go)
    {
        // Drawn once and kept, since the first frame and the graph must belong to the same
        // villager.
        string look = Folk[GameRandom.Range(0, Folk.Length)];
        var body = new GameObject("Body", go.Transform);
        // The body's pace comes from the background character's own rule.
        var animator = Animated(body, ContentFolders.Sheet(Sheet)?.Get(look + "_idle_0"), GraphOf(look), CharacterOrder - 1, ownPace: false);
        // It sits on the body but mirrors the parent, so the scale of the placed object itself
        // becomes 1 or -1 across at Start.
        body.AddComponent<NPC_BG_Script>().animator = animator;
    }

    private static void BuildLantern(GameObject go)
    {
        // Hung from a point two tiles above where it is placed.
        var hang = new GameObject("Lantern", go.Transform);
        hang.Transform.LocalPosition = new Vector2(0, 2.2f);
        Animated(hang, ContentFolders.Sheet("props/lantern")?.Get("lantern_0"), "props/lantern");
    }

    private static void BuildCrystal(GameObject go)
    {
        var sheet = ContentFolders.Sheet(PropSheet);
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = sheet?.Get("crystal_0");
        picture.SortingOrder = PropOrder;
        var shapes = go.AddComponent<SpriteRandomizer_Script>();
        shapes.spriteRenderer = picture;
        // Adds crystal_0 to crystal_2; the randomizer's Start picks one to replace the picture set
        // above, so a further shape needs a higher bound here.
        for (int i = 0; i < 3; i++) shapes.sprites.Add(sheet?.Get("crystal_" + i));
    }
}
