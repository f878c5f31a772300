using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Hud;

/// <summary>
/// The menu stations a level places: "MissionsStation" (daily quests), "PetStation" (pet selector) and
/// "SkinStation" (skin selector). Each is a notice board with a bobbing arrow over it and a trigger area in front.
/// </summary>
public sealed class StationTemplates : ITemplateSource
{
    public const string Sheet = "ui/stations";
    public const string Missions = "MissionsStation", Pets = "PetStation", Skins = "SkinStation";
    public static readonly Vector2 AreaSize = new(2.5f, 2f);
    public static readonly Vector2 ArrowAt = new(0, 2.1f);

    public void Register(TemplateRegistry templates)
    {
        templates.Register(Missions, go => Build<MissionsHudActivator_Script>(go, "board_missions"));
        templates.Register(Pets, go => Build<PetHudActivator_Script>(go, "board_pets"));
        templates.Register(Skins, go => Build<SkinHudActivator_Script>(go, "board_skins"));
    }

    private static void Build<T>(GameObject root, string board) where T : HudActivator, new()
    {
        var sheet = ContentFolders.Sheet(Sheet);
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = sheet?.Get(board);
        picture.SortingOrder = -5;
        var area = root.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = AreaSize;
        area.Offset = new Vector2(0, AreaSize.Y / 2);

        var arrow = new GameObject("Arrow", root.Transform);
        arrow.Transform.LocalPosition = ArrowAt;
        var arrowPicture = arrow.AddComponent<SpriteRenderer>();
        arrowPicture.Sprite = sheet?.Get("arrow");
        arrowPicture.SortingOrder = 5;
        arrow.AddComponent<Bobbing>();

        var station = root.AddComponent<T>();
        station.visualArrow = arrow;
        root.AddComponent<InteractableObject>();
    }
}

/// <summary>Floats its object gently up and down around where it was placed.</summary>
public class Bobbing : Behaviour
{
    public float height = 0.12f;
    public float period = 1.2f;
    private Vector2 rest;
    private float clock;

    public override void Start() => rest = Transform.LocalPosition;

    public override void Update()
    {
        clock += Time.DeltaTime;
        Transform.LocalPosition = rest + new Vector2(0, height * MathF.Sin(clock * MathF.Tau / period));
    }
}
