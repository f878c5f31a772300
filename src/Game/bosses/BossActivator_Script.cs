using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using GloamKnights.Hud.Audio;
using GloamKnights.World;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace GloamKnights.Bosses;

/// <summary>
/// A boss arena's entry area. The player walking in wakes the boss, locks the arena, hushes the music and holds the
/// camera on the arena; once the boss has gone (it removes itself when beaten) the arena opens for good. In the
/// level it sits on the arena's slot and takes the boss, its spawn, the camera point and the gates from there.
/// </summary>
public class BossActivator_Script : Behaviour, ITriggerListener2D
{
    public const float SilenceSeconds = 1f;

    public GameObject? boss;
    /// <summary>Where the camera holds during the fight; the entry area's own centre when not set.</summary>
    public GameObject? cameraPoint;
    public Vector2 cameraPosition;
    public Animator? animator;
    public AudioClip? silentMusic;
    public bool isInBattle;
    public FollowCameraObject_Script? Camera;
    /// <summary>The arena's gates, closed (switched on) while the fight runs.</summary>
    public GameObject? gate;
    public GameObject? gate2;

    private bool hadBoss;

    public override void Awake()
    {
        if (GetComponent<BossArenaSlot>() is { } slot) TakeSlot(slot);
    }

    public override void Start()
    {
        animator ??= GetComponentInChildren<Animator>();
        cameraPosition = cameraPoint is not null ? cameraPoint.Transform.Position : Transform.Position;
        Camera = GameObject.FindWithTag(GameTags.Follower)?.GetComponent<FollowCameraObject_Script>();
        hadBoss = boss is not null;
    }

    /// <summary>The level's arena slot names its boss: that boss is made, asleep, where the slot says it appears.</summary>
    private void TakeSlot(BossArenaSlot slot)
    {
        cameraPoint ??= slot.cameraPosition;
        gate ??= slot.gate;
        gate2 ??= slot.gate2;
        if (boss is not null || slot.boss.Length == 0) return;
        string? template = BossTemplates.TemplateOf(slot.boss);
        var made = template is not null ? Runtime.Current.Templates.Get(template) : null;
        if (made is null)
        {
            Log.Warning($"The boss arena {GameObject.Name} names the boss '{slot.boss}', which the game does not have; it stays open");
            return;
        }
        Vector2 at = slot.bossSpawn is not null ? slot.bossSpawn.Transform.Position : Transform.Position;
        boss = Instantiate(made, at, 0f, Transform.Parent);
        boss.SetActive(false);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player) || isInBattle || boss is null || !boss) return;
        // A beaten boss never comes back, so an arena that fought once stays open.
        if (boss.ActiveSelf) return;
        boss.SetActive(true);
        SetLocked(true);
        isInBattle = true;
        Audio_Manager.Instance?.ChangeBackgroundMusicWithTransition(silentMusic, SilenceSeconds);
        Camera?.LookAtOtherObject(cameraPosition);
    }

    public override void Update()
    {
        if (!hadBoss || !isInBattle || (boss is not null && boss)) return;
        isInBattle = false;
        SetLocked(false);
        if (Camera is not null) Camera.isLookingOtherObject = false;
    }

    private void SetLocked(bool locked)
    {
        if (animator is not null && animator) animator.SetBool("IsLocked", locked);
        if (gate is not null && gate) gate.SetActive(locked);
        if (gate2 is not null && gate2) gate2.SetActive(locked);
    }
}
