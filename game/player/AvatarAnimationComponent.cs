/*
 * Turns calls and speed reports into animator parameters, and animator events back into sounds and
 * C# events. AvatarComponent's UpdateSpeed feeds the run blend, while an attack call raises a flag
 * and speeds the animator up. The attack stays on until the clip's own end event comes back
 * through OnAnimationEvent, which lowers the flag, restores normal speed and tells listeners.
 */
using Engine;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// Drives the character's animator (run blend, riding pose, attack flags, carried box, two fixed
/// states) and relays the attack clips' events to the instruments.
/// </summary>
public class AvatarAnimationComponent : Component
{
    public const string Rider = "Rider";
    public const string RiderValue = "rider_value";
    public const string UseHammer = "UseHammer";
    public const string UseBigHammer = "UseBigHammer";
    public const string Box = "Box";
    public const string VictoryIdle = "VictoryIdle";
    public const string Pointing = "Pointing";

    [Inject(Optional = true)] public Animator? Animator { get; set; }
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;

    public SoundEffect? sfxHammerWhoosh;
    public SoundEffect? sfxBigHammerWhoosh;
    public SoundEffect? sfxWalking;

    [NonSerialized] private Animator? _listened;
    private float rider_value;

    /// <summary>The impact frame of an attack clip.</summary>
    public event Action? EndAttackHammerAction;
    /// <summary>An attack clip ended.</summary>
    public event Action? EndAnimationAttack;

    public bool IsHammerAttack { get; private set; }

    public float RiderValue01 => rider_value;

    protected override void Awake()
    {
        // Injected references win; the lookup fills only what is still null.
        avatarComponent ??= GetComponent<AvatarComponent>();
        Animator ??= GetComponentInChildren<Animator>(true);
    }

    protected override void OnEnable()
    {
        if (avatarComponent != null) avatarComponent.UpdateSpeed += OnHandleSpeed;
        // Animator can be reassigned from outside, so the instance subscribed to is remembered and
        // OnDisable unsubscribes from that same one.
        _listened = Animator;
        if (_listened != null) _listened.EventRaised += OnAnimationEvent;
    }

    protected override void OnDisable()
    {
        if (avatarComponent != null) avatarComponent.UpdateSpeed -= OnHandleSpeed;
        if (_listened != null) _listened.EventRaised -= OnAnimationEvent;
        _listened = null;
    }

    private void OnHandleSpeed(float speed)
    {
        if (speed == 0f)
        {
            Animator?.SetFloat(AnimationsTags.Speed, 0f);
            return;
        }
        // The report is a velocity length, not a share, so anything above 1 gives the full run:
        // 0.4 stays 0.4, 5 becomes 1.
        Animator?.SetFloat(AnimationsTags.Speed, Math.Clamp(speed, 0f, 1f));
        sfxWalking?.Play();
    }

    // The clips carry these names as their events.
    private void OnAnimationEvent(Animator animator, string name)
    {
        // Cases match on method names, so renaming one of these methods cuts it off from the clip
        // event of that name; unknown names are ignored.
        switch (name)
        {
            case nameof(EndAttackHammer): EndAttackHammer(); break;
            case nameof(EndAttackBigHammer): EndAttackBigHammer(); break;
            case nameof(Attack): Attack(); break;
            case nameof(PlayHammerWhooshSFX): PlayHammerWhooshSFX(); break;
            case nameof(PlayBigHammerWhoosh): PlayBigHammerWhoosh(); break;
        }
    }

    public void PlayRider()
    {
        Animator?.SetBool(Rider, true);
        // Blends from the last value reached rather than from 0, so the pose does not jump if a
        // blend was cut short.
        Tweens.Float(rider_value, 1f, 2f, v =>
        {
            rider_value = v;
            Animator?.SetFloat(RiderValue, v);
        }).SetEase(Ease.Linear).SetLink(this);
    }

    public void StopRider() => Animator?.SetBool(Rider, false);

    public void AttackHammer(float speed)
    {
        if (Animator == null) return;
        // The argument is a bonus on top of normal speed: 0 plays at 1, 0.5 at 1.5. It applies to
        // the whole animator, which is why the end handlers set it back to 1.
        Animator.Speed = speed + 1f;
        Animator.SetBool(UseHammer, true);
        IsHammerAttack = true;
    }

    public void AttackBigHammer(float speed)
    {
        if (Animator == null) return;
        Animator.Speed = speed + 1f;
        // Unlike AttackHammer this leaves IsHammerAttack alone, so that property tells only of the
        // small hammer.
        Animator.SetBool(UseBigHammer, true);
    }

    public void EndAttackHammer()
    {
        Animator?.SetBool(UseHammer, false);
        IsHammerAttack = false;
        if (Animator != null) Animator.Speed = 1f;
        // Raised last, so a listener already sees the attack as over and can start another without
        // its flag or speed being reset here.
        EndAnimationAttack?.Invoke();
    }

    public void EndAttackBigHammer()
    {
        Animator?.SetBool(UseBigHammer, false);
        if (Animator != null) Animator.Speed = 1f;
        EndAnimationAttack?.Invoke();
    }

    /// <summary>
    /// Marks the moment of the hit, despite the event's name; the end of the swing is told by
    /// EndAnimationAttack.
    /// </summary>
    public void Attack() => EndAttackHammerAction?.Invoke();

    public void PlayHammerWhooshSFX() => sfxHammerWhoosh?.Play();

    public void PlayBigHammerWhoosh() => sfxBigHammerWhoosh?.Play();

    public void ChangeBoxAnimation(bool state) => Animator?.SetBool(Box, state);

    /// <summary>
    /// Enters the state directly by name, where the box and riding poses go through a parameter.
    /// </summary>
    public void VictoryIdlePlay() => Animator?.Play(VictoryIdle, 0f);

    public void PointingPlay() => Animator?.Play(Pointing, 0f);
}
