using Engine;
using Engine.UI;
using GloamKnights.Enemies;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.World;

/// <summary>
/// What the player sees when a door refuses because enemies remain: a line at the top of the screen saying so and
/// how many are left, and an arrow at the screen's edge toward each of them out of view. Both stay while the knight
/// stands at that door and go when he steps away or the last enemy falls.
/// </summary>
public sealed class DoorRefusalHint : Behaviour
{
    public const int MaxArrows = 24;
    public const string LastOne = "Derrota al último enemigo para abrir la puerta";

    private static DoorRefusalHint? instance;
    public static DoorRefusalHint? Instance => Singleton.Live(instance);

    public GameObject? panel;
    public UiText? line;
    public EnemyArrows? arrows;

    private DoorTeleporter_Script? door;
    private readonly List<GameObject> enemies = new();
    private int shownCount = -1;

    /// <summary>The door the hint is showing for, or null.</summary>
    public DoorTeleporter_Script? Door => door;
    public bool IsShowing => panel is not null && panel.ActiveSelf;
    public int ArrowsShown => arrows?.Shown ?? 0;

    public static string Text(int left) => left == 1 ? LastOne : "Derrota a los enemigos para abrir la puerta · quedan " + left;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.LastWins);

    /// <summary>A door refused the knight: show why until he leaves it.</summary>
    public void Refused(DoorTeleporter_Script refusing)
    {
        door = refusing;
        shownCount = -1;
    }

    public override void LateUpdate()
    {
        if (door is null) return;
        enemies.Clear();
        if (door && door.isReadyToUse) GameObject.FindGameObjectsWithTag(GameTags.Enemy, enemies);
        if (enemies.Count == 0)
        {
            door = null;
            if (panel is not null) panel.SetActive(false);
            arrows?.HideAll();
            return;
        }
        if (panel is not null && !panel.ActiveSelf) panel.SetActive(true);
        if (line is not null && enemies.Count != shownCount) line.Value = Text(enemies.Count);
        shownCount = enemies.Count;
        if (arrows is null) return;
        arrows.Begin();
        foreach (var enemy in enemies) arrows.Point(enemy.Transform.Position);
        arrows.End();
    }

    /// <summary>Builds the hint, hidden, on its own canvas above the HUD; its line sits under the wallet, clear of
    /// the room's top where enemies often stand.</summary>
    public static DoorRefusalHint Build(Transform? parent = null)
    {
        var canvas = UiKit.Canvas("DoorHint", HudBuilder.HudOrder + 1, parent);
        var hint = canvas.GameObject.AddComponent<DoorRefusalHint>();
        var panel = UiKit.Element("DoorHintPanel", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -124), new Vector2(880, 52));
        UiKit.Picture(panel, "panel_dark", sliced: true).RaycastTarget = false;
        var text = UiKit.Element("Text", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 40));
        hint.line = UiKit.Label(text, "", TextSize.Small, UiKit.White);
        hint.panel = panel.GameObject;
        panel.GameObject.SetActive(false);
        hint.arrows = EnemyArrows.Build(canvas, MaxArrows);
        return hint;
    }
}
