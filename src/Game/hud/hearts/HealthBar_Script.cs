using Engine;
using Engine.Animation;
using Engine.UI;
using GloamKnights.Player;

namespace GloamKnights.Hud;

/// <summary>An alternative health display: a bar filled by the health left, flashing "Hurted" while the player is
/// hit-stunned. It keeps the maximum it read at start.</summary>
public class HealthBar_Script : Behaviour
{
    public Image? Fill;
    public Animator? anim;
    public float MaxHP;

    public override void Start()
    {
        anim ??= GetComponent<Animator>();
        MaxHP = Player_Controller.Instance?.maxHealth ?? 0;
    }

    public override void Update()
    {
        var player = Player_Controller.Instance;
        if (player is null) return;
        if (Fill is not null && Fill && MaxHP > 0) Fill.FillAmount = player.currentHealth / MaxHP;
        if (anim is not null && anim) anim.SetBool("Hurted", player.isKnockbacked);
    }
}
