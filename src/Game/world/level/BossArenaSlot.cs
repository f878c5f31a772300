using Engine;
using Engine.Physics;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>
/// A boss arena's place in the level: the entry area (a rectangle on the map), the boss that fights here (by name,
/// Orvek … Fennick), where the boss appears, where the camera holds during the fight, and the gates that close
/// the arena. The boss's own activator takes these over; until a boss is placed here the arena stays open.
/// </summary>
public class BossArenaSlot : Behaviour
{
    /// <summary>The boss of this arena: Orvek, Dynamite, Grimsel, Tavro, Brulwick, Halden, Merrowin, Pelko, Dorrin, Fennick.</summary>
    public string boss = "";
    public GameObject? bossSpawn;
    public GameObject? cameraPosition;
    /// <summary>The arena's barriers (placed switched off): shown and solid while the arena is locked.</summary>
    public GameObject? gate, gate2;
    /// <summary>Size of the entry area in world units.</summary>
    public float areaWidth = 4f, areaHeight = 4f;

    public bool IsLocked { get; private set; }

    public override void Awake()
    {
        var area = GetComponent<BoxCollider2D>();
        if (area is not null) area.Size = new Vector2(areaWidth, areaHeight);
    }

    /// <summary>Closes (or opens) the arena's gates.</summary>
    public void Lock(bool locked)
    {
        IsLocked = locked;
        if (gate is not null && gate) gate.SetActive(locked);
        if (gate2 is not null && gate2) gate2.SetActive(locked);
    }
}
