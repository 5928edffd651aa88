using Engine;

namespace Gameplay.Stack.Item.Utils;

/// <summary>The animation event at the end of the disappear clip.</summary>
public interface IItemAnimationEventDisappear
{
    void Disappeared();
}

/// <summary>Plays the arrival animation the receiver chose when the item's flight ends.</summary>
public class ItemAnim : Component, IItemAnimationEventDisappear
{
    public enum Anim
    {
        None = 0,
        Bounce = 1,
        Disappear = 2,
    }

    public const string BounceHash = "Bounce";
    public const string DisappearHash = "Disappear";
    /// <summary>Name of the animation event that ends the disappear clip.</summary>
    public const string DisappearedEvent = "Disappeared";

    public ItemMoverWorldBase? moverWorld;
    public Animator? animator;

    public event Action? OnDisappeared;

    public Anim reachedAnim = Anim.Bounce;

    private Action? _onReached;
    private Action<Animator, string>? _onAnimatorEvent;
    private Action<Animator, string>? _onStateEntered;

    protected override void Awake()
    {
        _onReached = OnReached;
        _onAnimatorEvent = OnAnimatorEvent;
        _onStateEntered = OnStateEntered;
        if (moverWorld != null) moverWorld.OnReached += _onReached;
        if (animator != null)
        {
            animator.EventRaised += _onAnimatorEvent;
            animator.StateEntered += _onStateEntered;
        }
    }

    protected override void OnDestroy()
    {
        if (moverWorld != null) moverWorld.OnReached -= _onReached;
        if (animator != null)
        {
            animator.EventRaised -= _onAnimatorEvent;
            animator.StateEntered -= _onStateEntered;
        }
    }

    /// <summary>The animator runs only while a clip plays: hundreds of resting or flying items cost nothing.</summary>
    private void Play(string trigger)
    {
        if (animator == null) return;
        animator.Enabled = true;
        animator.SetTrigger(trigger);
    }

    private void OnStateEntered(Animator a, string state)
    {
        if (state == a.Controller?.DefaultState) a.Enabled = false;
    }

    private void OnReached()
    {
        switch (reachedAnim)
        {
            case Anim.None:
                break;
            case Anim.Bounce:
                Play(BounceHash);
                break;
            case Anim.Disappear:
                Play(DisappearHash);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(reachedAnim), reachedAnim, "Unknown arrival animation.");
        }
    }

    private void OnAnimatorEvent(Animator _, string name)
    {
        if (name == DisappearedEvent) Disappeared();
    }

    public void Disappeared()
    {
        OnDisappeared?.Invoke();
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        Transform.LocalScale = System.Numerics.Vector3.One;
        reachedAnim = Anim.Bounce;
        // A receiver may give the item back to its pool the moment it lands, with its clip just started:
        // taken again, it would finish that clip and hide itself wherever it was put.
        if (animator == null) return;
        animator.ResetTrigger(BounceHash);
        animator.ResetTrigger(DisappearHash);
        if (animator.Controller?.DefaultState is { } idle) animator.Play(idle);
        animator.Enabled = false;
    }

    /// <summary>Design-time reset: the movers and animator of its own object.</summary>
    public void Reset()
    {
        moverWorld = GetComponent<ItemMoverWorldBase>();
        animator = GetComponent<Animator>();
    }
}
