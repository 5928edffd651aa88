using System.Collections;
using System.Numerics;
using Engine;

namespace _GameData_.Scripts.Entities.NPC;

/// <summary>
/// A buyer: walks to a target (twice at most: to its place, then away, after which it goes), bids,
/// turns sad when refused, and cheers when it wins, turning to watch the seller once the seller moves off.
/// </summary>
public class NPCComponent : Component
{
    public const string MoveParameter = "Move";
    public const string SadParameter = "Sad";
    public const string BetTrigger = "Bet";
    public const string SadWalkState = "SadWalk";
    public const string VictoryIdleState = "VictoryIdle";
    public const string WavingState = "Waving";
    public const string IdleState = "Idle";
    /// <summary>Close enough to the target to stop.</summary>
    public const float ArriveDistance = 0.15f;
    /// <summary>How far the seller goes from where it stood before the winner turns to it.</summary>
    public const float WatchDistance = 3f;
    public const float WatchCheckSeconds = 0.5f;

    [NonSerialized] private Animator? animator;
    public Vector3 TargetPosition { get; set; }
    public float moveSpeed = 3f;
    /// <summary>Where the bid bubble hangs.</summary>
    public Transform? Head { get; set; }
    public bool isMoving;
    public bool isRotate;
    /// <summary>Walks completed.</summary>
    public int amount;
    public Transform? character;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (isMoving) Walk();
        if (isRotate && character.IsAlive())
        {
            var to = character!.Position - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-10f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(to, Transform.Up), 0.5f);
        }
    }

    private void Walk()
    {
        var to = TargetPosition - Transform.Position;
        float distance = to.Length();
        var direction = distance < 1e-5f ? Vector3.Zero : to / distance;
        Transform.Position += direction * moveSpeed * Time.DeltaTime;
        if (Vector3.Distance(Transform.Position, TargetPosition) < ArriveDistance)
        {
            isMoving = false;
            amount++;
            animator?.SetBool(MoveParameter, false);
            if (amount == 2) GameObject.SetActive(false);
            return;
        }
        if (direction != Vector3.Zero)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(direction, Transform.Up), 0.05f);
    }

    public void SetupClothes(int index) => GetComponent<ClothesPackComponent>()?.SetupClothes(index);

    public void StartMovingToTarget()
    {
        animator?.SetBool(MoveParameter, true);
        isMoving = true;
    }

    public void SadActivate()
    {
        moveSpeed /= 2f;
        animator?.SetBool(SadParameter, true);
        animator?.SetBool(MoveParameter, true);
        animator?.Play(SadWalkState, 0f);
    }

    public void PlayBetAnimation() => animator?.SetTrigger(BetTrigger);

    public void WavingPlay() => animator?.Play(WavingState, 0f);

    public void IdlePlay() => animator?.Play(IdleState, 0f);

    /// <summary>Cheers; once <paramref name="player"/> has walked off, waves and keeps turning to it.</summary>
    public void VictoryIdlePlay(Transform player)
    {
        character = player;
        animator?.Play(VictoryIdleState, 0f);
        StartRoutine(WatchPlayer(player));
    }

    private IEnumerator WatchPlayer(Transform player)
    {
        var from = player.Position;
        var wait = new WaitSeconds(WatchCheckSeconds);
        while (player.IsAlive() && Vector3.Distance(player.Position, from) < WatchDistance) yield return wait;
        isRotate = true;
        WavingPlay();
    }
}
