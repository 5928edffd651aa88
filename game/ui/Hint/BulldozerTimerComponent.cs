using System.Collections;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.UI.ProgressBar;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>
/// The countdown of a bulldozer run: a circular bar empties over the run and bounces in its last
/// seconds; the countdown stands still while an advertisement is on screen; when only the load is
/// left the player is sent to the dump; time up or nothing left ends the run.
/// </summary>
public class BulldozerTimerComponent : Component
{
    public const int BounceSeconds = 5;
    public const float Smoothing = 0.01f;
    public const float SnapToEmpty = 0.05f;
    /// <summary>How near the shown fill must come to its target before the run ends.</summary>
    public const float CaughtUp = 0.01f;
    private const float ClockSlack = 1e-3f;

    public static readonly int Progress = Shader.PropertyToID("_FillValue1");

    [Inject] public GameManager? gameManager;
    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public BulldozerComponent? bulldozerComponent;
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    public GameObject? bar;
    public Image? circleBar;
    public BounceEffect? bounceEffect;
    public bool reverse;
    public float percent;
    public float lastPercent;
    public bool isTick;
    public bool isTimerActivate;

    [NonSerialized] private Routine? smoothing;

    /// <summary>Whole seconds left of the run.</summary>
    public int Remaining { get; private set; }

    /// <summary>The fill the bar shows now.</summary>
    public float ShownFill => circleBar?.FillAmount ?? lastPercent;

    protected override void OnEnable()
    {
        if (gameplayComponent != null) gameplayComponent.StartBulldozerTimer += OnHandleBulldozerTimer;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null) gameplayComponent.StartBulldozerTimer -= OnHandleBulldozerTimer;
    }

    private void OnHandleBulldozerTimer(bool start)
    {
        if (!start)
        {
            DeactivateTimer();
            return;
        }
        if (isTimerActivate) return;
        isTimerActivate = true;
        StartRoutine(Run());
    }

    /// <summary>Stops the countdown, hides the bar and ends the bulldozer mode.</summary>
    public void DeactivateTimer()
    {
        StopAllRoutines();
        smoothing = null;
        isTick = false;
        isTimerActivate = false;
        bar?.SetActive(false);
        gameplayComponent?.DeactivateBulldozer();
    }

    private IEnumerator Run()
    {
        Remaining = gameManager?.gameSettings?.durationBulldozer ?? 0;
        int maximum = Remaining;
        var second = new WaitSeconds(1f);
        bar?.SetActive(true);
        float lastCheck = Time.UnscaledTime;
        isTick = true;
        percent = lastPercent = reverse ? 0f : 1f;
        SetFill(1f);
        smoothing = StartRoutine(Smooth());
        bool bounced = false;

        while (Remaining > 0)
        {
            if (Remaining <= BounceSeconds && !bounced)
            {
                bounced = true;
                bounceEffect?.Bounce();
            }
            percent = reverse ? (float)(maximum - Remaining) / maximum : (float)Remaining / maximum;
            yield return second;
            if (adsComponent is { IsAdsNow: true }) continue;
            Remaining--;
            // A second of frames can add up to a hair under 1 s on the clock.
            if (Time.UnscaledTime - lastCheck < 1f - ClockSlack) continue;
            lastCheck = Time.UnscaledTime;
            int stack = bulldozerComponent?.StackController?.GetStackSize() ?? 0;
            int targets = gameplayComponent?.TargetsForBulldozer() ?? 0;
            if (targets != 0) continue;
            if (stack >= 1) gameplayComponent?.CallNavigationToDumpAction();
            else break;
        }

        // The shown fill catches up before the run ends; a smoothing that already stopped has nothing to show.
        while (smoothing is { IsRunning: true } && Math.Abs(lastPercent - percent) > CaughtUp)
            yield return WaitEndOfFrame.Instance;
        isTick = false;
        DeactivateTimer();
    }

    private IEnumerator Smooth()
    {
        while (isTick)
        {
            yield return WaitEndOfFrame.Instance;
            if (!isTick) yield break;
            lastPercent += (percent - lastPercent) * Smoothing;
            if (lastPercent <= SnapToEmpty)
            {
                percent = lastPercent = 0f;
                SetFill(0f);
                yield break;
            }
            SetFill(lastPercent);
        }
    }

    private void SetFill(float value)
    {
        if (circleBar == null) return;
        circleBar.FillAmount = value;
        circleBar.Material?.SetFloat(Progress, value);
    }
}
