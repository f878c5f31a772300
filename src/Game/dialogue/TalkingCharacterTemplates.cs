using Engine;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace GloamKnights.Dialogue;

/// <summary>
/// The characters a level places to talk to: "Maren" (the guide who teaches the controls), "Tobal" (the smith by
/// the equipment stands), "Ilsa" (the travelling merchant by the item machine), "Brann" (the lookout of the first
/// world) and "TalkingCharacter" (any look, any dialogue). A level may override <c>TalkingCharacter.look</c> (a
/// character of <see cref="Sheet"/>) and <c>DialogueActivator_Script.dialogueId</c> (a dialogue id of
/// <c>dialogues/*.json</c>).
/// </summary>
public sealed class TalkingCharacterTemplates : ITemplateSource
{
    public const string Sheet = "props/characters";
    public const string Generic = "TalkingCharacter";
    public static readonly Vector2 AreaSize = new(2.4f, 2f);
    public static readonly Vector2 ArrowAt = new(0, 2.2f);

    /// <summary>Template name, its look and the dialogue it opens with.</summary>
    public static readonly (string Template, string Look, string Dialogue)[] Characters =
    {
        ("Maren", "maren", "anciana_saludo"),
        ("Tobal", "tobal", "herrero_saludo"),
        ("Ilsa", "ilsa", "mercader_saludo"),
        ("Brann", "brann", "vigia_saludo"),
    };

    public void Register(TemplateRegistry templates)
    {
        templates.Register(Generic, go => Build(go, "maren", ""));
        foreach (var (template, look, dialogue) in Characters)
            templates.Register(template, go => Build(go, look, dialogue));
    }

    private static void Build(GameObject root, string look, string dialogue)
    {
        var body = new GameObject("Body", root.Transform);
        var picture = TemplateParts.Picture(body, null, TemplateParts.CharacterOrder - 1);
        var character = root.AddComponent<TalkingCharacter>();
        character.look = look;
        character.picture = picture;

        var area = root.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = AreaSize;
        area.Offset = new Vector2(0, AreaSize.Y / 2);

        var arrow = new GameObject("Arrow", root.Transform);
        arrow.Transform.LocalPosition = ArrowAt;
        TemplateParts.Picture(arrow, ContentFolders.Sheet(StationTemplates.Sheet)?.Get("arrow"), TemplateParts.CharacterOrder + 1);
        arrow.AddComponent<Bobbing>();

        var npc = root.AddComponent<NPCBase_Script>();
        npc.Arrow = arrow;
        var activator = root.AddComponent<DialogueActivator_Script>();
        activator.npcParent = npc;
        activator.dialogueId = dialogue;
    }
}

/// <summary>A talking character's look: its two breathing frames from the characters' sheet, a little out of step
/// with its neighbours.</summary>
public class TalkingCharacter : Behaviour
{
    public const float BreathSeconds = 0.6f;

    public string look = "maren";
    public SpriteRenderer? picture;

    private Sprite? still, breathing;
    private float clock;

    public override void Start()
    {
        var sheet = ContentFolders.Sheet(TalkingCharacterTemplates.Sheet);
        still = sheet?.Get(look + "_0");
        breathing = sheet?.Get(look + "_1") ?? still;
        if (still is null) Log.Warning($"{Name}: there is no character look '{look}' in {TalkingCharacterTemplates.Sheet}");
        if (picture is not null) picture.Sprite = still;
        clock = GameRandom.Range(0f, BreathSeconds * 2f);
    }

    public override void Update()
    {
        if (picture is null || still is null) return;
        clock += Time.DeltaTime;
        var frame = (int)(clock / BreathSeconds) % 2 == 0 ? still : breathing;
        if (!ReferenceEquals(picture.Sprite, frame)) picture.Sprite = frame;
    }
}
