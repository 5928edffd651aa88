using Engine;
using Game.Scripts.Core;

namespace Game.Scripts.UI;

/// <summary>
/// The iris that hides scene changes: "_Circle_Size" 2 is open (scene visible), 0 closed (black).
/// Opens in a scene entered through a transition, closes at the end of a house and on the map.
/// </summary>
public class BlackCircle : ProportionDependable
{
    public const float OpenSize = 2f;
    public const float ClosedSize = 0f;
    public const float LevelEndDelay = 1.5f;

    [Inject(Optional = true)] public LevelManager? levelManager;
    public float duration = 1f;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public static readonly int CircleSize = Shader.PropertyToID("_Circle_Size");
    public float value = OpenSize;

    /// <summary>Raised when an opening finishes.</summary>
    public event Action? finishDisableAnimation;

    [NonSerialized] private Tween _tween;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        SetSize(value);
    }

    protected override void Start()
    {
        SetProportions();
        if (levelManager is not { IsTransition: true } levels)
        {
            SetSize(value);
            return;
        }
        Enabled = true;
        levels.IsTransition = false;
        DeactivateBlackCircle();
    }

    protected override void Update() => SetSize(value);

    public void SetSize(float size) => Target?.Material?.SetFloat(CircleSize, size);

    /// <summary>Opens the iris from closed.</summary>
    public void DeactivateBlackCircle()
    {
        value = ClosedSize;
        SetSize(ClosedSize);
        Run(OpenSize, () =>
        {
            SetSize(OpenSize);
            Enabled = false;
            finishDisableAnimation?.Invoke();
        });
    }

    /// <summary>End of a house: waits, closes the iris, then loads the map.</summary>
    public void ActivateBlackCircle()
    {
        Enabled = true;
        _tween.Kill();
        StartRoutine(CloseAfterDelay());
    }

    /// <summary>On the map: closes the iris, then loads the current house.</summary>
    public void LoadingLevel()
    {
        Enabled = true;
        Run(ClosedSize, () =>
        {
            SetSize(ClosedSize);
            Levels.LoadCurrentLevel();
            Enabled = false;
        });
    }

    private System.Collections.IEnumerator CloseAfterDelay()
    {
        yield return new WaitSeconds(LevelEndDelay);
        Run(ClosedSize, () =>
        {
            // The counter has already moved past the finished house.
            if (analyticsComponent.IsAlive())
            {
                analyticsComponent!.LevelEnd(Levels.GetCurrentLevelForUI() - 1);
                analyticsComponent.LoadingStart();
            }
            Levels.IsTransition = true;
            SceneManager.LoadScene(MapScene.NextSceneName(Levels));
            SetSize(ClosedSize);
            Enabled = false;
        });
    }

    // One iris tween at a time: a new one replaces a running one instead of fighting it.
    private void Run(float to, Action done)
    {
        _tween.Kill();
        _tween = Tweens.To(() => value, v => value = v, to, duration).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(done);
    }

    private LevelManager Levels => levelManager ?? throw new InvalidOperationException($"The iris on \"{Name}\" has no level manager.");
}
