/*
 * Moves the map's car along one path at a time. SetupPath takes the path, finds the car's distance
 * on it and starts a delay; once that has run, Update adds to the distance every frame and eases
 * the car after that point. At the end it drops the path and raises EndMove, after which it idles
 * until SetupPath is called again. Place only sets the transform and leaves the drive's state
 * alone.
 */
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Map;

/// <summary>
/// The map's car: drives along a path after a short start, easing towards the path point, with its
/// engine loop and trail; tells when it has reached the end.
/// </summary>
public class PathFollowerComponent : Component
{
    public const float StartDelay = 1.5f;
    /// <summary>
    /// Share of the remaining gap closed at each Update: a gap of 1 to a resting point shrinks to
    /// 0.7, then 0.49.
    /// </summary>
    public const float FollowShare = 0.3f;
    public const float ArrivalFade = 0.5f;

    public SplinePath? currentPath { get; private set; }
    public PathEndBehavior endOfPathInstruction = PathEndBehavior.Stop;
    public float speed = 5f;
    public float distanceTravelled;
    public SoundEffect? sfxEngineItem;
    /// <summary>x: engine volume while driving; y: after arrival.</summary>
    public System.Numerics.Vector2 volume = new(0.6f, 0.15f);
    public List<ParticleSystem> confetti = new();
    public List<ParticleSystem> trail = new();
    [NonSerialized] public AudioVoice? audioSourcePlayTrack;
    public HapticComponent? hapticComponent;
    public bool isDelayStart;

    /// <summary>Raised once when the car reaches the end of <see cref="currentPath"/>.</summary>
    public event Action? EndMove;

    [NonSerialized] private Routine? _delay;

    public bool IsDriving => currentPath != null;

    protected override void Awake() => hapticComponent ??= GetComponent<HapticComponent>();

    public void SetupPath(SplinePath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        isDelayStart = false;
        currentPath = path;
        // The drive begins at the path point nearest the car, so a car that must start elsewhere
        // has to be placed there before this call.
        distanceTravelled = path.FindClosestDistance(Transform.Position);
        if (sfxEngineItem != null)
        {
            // The old loop is stopped before its reference is overwritten, since nothing here
            // could stop it afterwards.
            audioSourcePlayTrack?.Stop();
            audioSourcePlayTrack = sfxEngineItem.PlayLoop(volume: 0f);
            audioSourcePlayTrack.FadeTo(volume.X, StartDelay);
        }
        foreach (var t in trail)
        {
            t.GameObject.SetActive(true);
            t.Play(true);
        }
        // A delay left from an earlier call would otherwise set the flag early and cut this start
        // short.
        if (_delay != null) StopRoutine(_delay);
        _delay = CallLater(() => isDelayStart = true, StartDelay);
    }

    public void UpdateInitializePosition()
    {
        // Needs SetupPath first, which supplies both path and distance; the car then sits exactly
        // on the path instead of easing towards it.
        if (currentPath == null) return;
        Place(currentPath, distanceTravelled, endOfPathInstruction);
    }

    /// <summary>Puts the car at a distance along a path at once.</summary>
    public void Place(SplinePath path, float distance, PathEndBehavior end)
    {
        Transform.SetPositionAndRotation(path.EvaluatePosition(distance, end), path.EvaluateRotation(distance, end));
    }

    public void PlayConfetti()
    {
        foreach (var c in confetti) c.Play(true);
    }

    protected override void Update()
    {
        if (currentPath is not { } path || !isDelayStart) return;
        distanceTravelled += speed * Time.DeltaTime;
        hapticComponent?.LightImpact();
        if (!path.IsEndRoad(distanceTravelled))
        {
            Transform.Position = System.Numerics.Vector3.Lerp(Transform.Position, path.EvaluatePosition(distanceTravelled, endOfPathInstruction), FollowShare);
            Transform.Rotation = path.EvaluateRotation(distanceTravelled, endOfPathInstruction);
            return;
        }
        foreach (var t in trail)
        {
            t.Stop(false);
            t.GameObject.SetActive(false);
        }
        // Cleared before the event, so a handler that calls SetupPath keeps its new path, and the
        // next Update cannot raise EndMove again.
        currentPath = null;
        EndMove?.Invoke();
        audioSourcePlayTrack?.FadeTo(volume.Y, ArrivalFade);
    }

    protected override void OnDestroy() => audioSourcePlayTrack?.Stop();
}
