using System.Collections;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;

namespace _GameData_.Scripts.UI.Ads;

/// <summary>
/// A power-up offered for a rewarded advertisement: after a cool-down, and once its form says it is
/// ready, the panel slides in from the edge while a ring fills, slides out when the ring is full, and
/// the cool-down starts again. Off for the rest of the house once the decoration phase begins.
/// </summary>
public abstract class SideRewardButton : Component, IEnabledComponent
{
    public const float ReadyPollSeconds = 1f;

    [Inject] public GameplayComponent? gameplayComponent;
    [Inject] public GameManager? gameManager;
    [Inject] public UIManager? uiManager;
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public RectTransform? buttonPanel;
    public float durationAppear = 0.35f;
    public float durationDisappear = 0.35f;
    public RewardItem? rewardItem;
    public float enableXPosition;
    public float disableXPosition;
    public Image? fillImage;
    public Ease ease = Ease.Linear;
    public float maxFillAmount = 0.8f;
    public bool isFirstTime;
    [NonSerialized] public Tween slideTween;
    [NonSerialized] public Tween fill;
    [NonSerialized] private GameplayComponent? listenedHub;
    [NonSerialized] private AdsComponent? listenedAds;
    [NonSerialized] private bool off;

    /// <summary>true when the panel has slid in, false when it has slid out.</summary>
    public event Action<bool>? TriggerAction;

    public ADSButton settings { get; protected set; } = new();

    /// <summary>The panel is on screen (sliding in, shown or sliding out).</summary>
    public bool IsShown => buttonPanel != null && buttonPanel.GameObject.ActiveSelf;

    /// <summary>The form's own readiness test, made after each cool-down.</summary>
    public abstract bool IsReady();

    protected override void Awake() => HidePanel();

    protected override void OnEnable()
    {
        if (gameplayComponent != null)
        {
            listenedHub = gameplayComponent;
            listenedHub.NewSubGameState += OnHandleChangeSubGameState;
            listenedHub.ChangeGameState += OnHandleChangeGameState;
            listenedHub.PostGenerationAction += OnHandlePostGenerationAction;
            Subscribe(listenedHub);
        }
        if (adsComponent != null)
        {
            listenedAds = adsComponent;
            listenedAds.ReceiveReward += OnHandleReceiveReward;
        }
    }

    protected override void OnDisable()
    {
        slideTween.Kill();
        StopAllRoutines();
        if (listenedHub != null)
        {
            listenedHub.NewSubGameState -= OnHandleChangeSubGameState;
            listenedHub.ChangeGameState -= OnHandleChangeGameState;
            listenedHub.PostGenerationAction -= OnHandlePostGenerationAction;
            Unsubscribe(listenedHub);
        }
        listenedHub = null;
        if (listenedAds != null) listenedAds.ReceiveReward -= OnHandleReceiveReward;
        listenedAds = null;
    }

    /// <summary>Extra events of a form.</summary>
    protected virtual void Subscribe(GameplayComponent hub) { }

    protected virtual void Unsubscribe(GameplayComponent hub) { }

    protected LevelItem? Level => gameManager?.GetLevelItem();

    protected bool IsRewardReady => adsComponent != null && adsComponent.IsRewardReady();

    protected bool IsMenuOpen => uiManager != null && uiManager.IsWasOpenMenu;

    private void OnHandlePostGenerationAction() => ActivateTimer();

    private void OnHandleChangeSubGameState(SubGameState phase)
    {
        if (phase == SubGameState.decoration) TurnOff();
    }

    protected virtual void OnHandleChangeGameState(IDStateGame state)
    {
        if (gameplayComponent?.GetCurrentGameStateItem().SubState == SubGameState.decoration) TurnOff();
    }

    // The renovation has begun: nothing left to offer in this house.
    private void TurnOff()
    {
        off = true;
        StopAllRoutines();
        HidePanel();
        slideTween.Kill();
        fill.Kill();
        Enabled = false;
    }

    /// <summary>Hides the panel and starts the next cool-down (the first one is shorter).</summary>
    public void ActivateTimer()
    {
        if (off) return;
        if (fillImage != null) fillImage.FillAmount = 0f;
        HidePanel();
        float seconds = isFirstTime ? settings.durationDefaultCoolDown : settings.durationCoolDownFirstShow;
        isFirstTime = true;
        StartRoutine(CoolDown(seconds));
    }

    protected virtual IEnumerator CoolDown(float seconds)
    {
        fill.Kill();
        if (fillImage != null) fillImage.FillAmount = 0f;
        yield return new WaitSeconds(seconds);
        var poll = new WaitSeconds(ReadyPollSeconds);
        while (!IsReady()) yield return poll;
        Enable();
    }

    /// <summary>Slides the panel in; the ring fills while it is shown, then it slides out.</summary>
    public virtual void Enable()
    {
        if (off || buttonPanel == null) return;
        AdViewInteraction();
        fill.Kill();
        if (fillImage != null) fillImage.FillAmount = 0f;
        var panel = buttonPanel;
        panel.AnchoredPosition = new System.Numerics.Vector2(disableXPosition, panel.AnchoredPosition.Y);
        panel.GameObject.SetActive(true);
        slideTween.Kill();
        slideTween = panel.TweenAnchorPosX(enableXPosition, durationAppear).SetEase(ease).SetLink(GameObject).OnComplete(() =>
        {
            TriggerAction?.Invoke(true);
            if (fillImage == null)
            {
                fill = Tweens.DelayedCall(settings.durationInActivateState, Disable).SetLink(GameObject);
                return;
            }
            fill = fillImage.TweenFillAmount(maxFillAmount, settings.durationInActivateState).SetEase(ease).SetLink(GameObject).OnComplete(Disable);
        });
    }

    /// <summary>Slides the panel out, then the cool-down starts again.</summary>
    public virtual void Disable()
    {
        if (buttonPanel == null) return;
        var panel = buttonPanel;
        panel.AnchoredPosition = new System.Numerics.Vector2(enableXPosition, panel.AnchoredPosition.Y);
        slideTween.Kill();
        slideTween = panel.TweenAnchorPosX(disableXPosition, durationDisappear).SetEase(ease).SetLink(GameObject).OnComplete(() =>
        {
            TriggerAction?.Invoke(false);
            ActivateTimer();
        });
    }

    protected virtual void AdViewInteraction() => analyticsComponent?.AdViewInteraction(rewardItem?.id ?? "");

    /// <summary>The button: a rewarded advertisement when one is ready, else nothing.</summary>
    public virtual void ClickButton()
    {
        if (rewardItem != null && IsRewardReady) adsComponent!.ShowReward(rewardItem, AdsComponent.RewardedPlacement);
    }

    private void OnHandleReceiveReward(RewardItem item)
    {
        if (rewardItem != null && item != null && item.id == rewardItem.id) ReceiveReward();
    }

    protected abstract void ReceiveReward();

    /// <summary>Stops the cycle where it is and starts the next cool-down.</summary>
    protected void RestartCycle()
    {
        StopAllRoutines();
        slideTween.Kill();
        fill.Kill();
        ActivateTimer();
    }

    private void HidePanel()
    {
        if (buttonPanel != null) buttonPanel.GameObject.SetActive(false);
    }
}
