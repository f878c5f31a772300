using Engine;
using Engine.Animation;

namespace GloamKnights.Player;

/// <summary>
/// Plays on its own animator the state of the same name whenever the leader enters one, so a part of the
/// character (the weapon arm, the shield arm) moves with the body's graph; states it lacks play its fallback.
/// </summary>
public class AnimatorFollower : Behaviour
{
    public Animator? leader;
    public string fallbackState = "Idle";

    private Animator? own;
    private Animator? subscribed;
    private readonly Action<Animator, string> onEntered;

    public AnimatorFollower() => onEntered = OnLeaderEntered;

    public override void Awake() => own = GetComponent<Animator>();

    public override void OnEnable() => Subscribe();
    public override void Start() => Subscribe();

    public override void OnDisable()
    {
        if (subscribed is not null) subscribed.StateEntered -= onEntered;
        subscribed = null;
    }

    private void Subscribe()
    {
        if (leader is null || subscribed == leader) return;
        if (subscribed is not null) subscribed.StateEntered -= onEntered;
        leader.StateEntered += onEntered;
        subscribed = leader;
    }

    private void OnLeaderEntered(Animator _, string state)
    {
        if (own is null || !own.HasController) return;
        if (own.HasState(state)) own.Play(state);
        else if (own.HasState(fallbackState)) own.Play(fallbackState);
    }
}
