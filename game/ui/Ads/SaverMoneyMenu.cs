using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Extensions;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace _GameData_.Scripts.UI.Ads;

/// <summary>
/// The money saver: money items left lying can be collected for a rewarded advertisement, or given
/// up. Offered by itself shortly after the house starts when an advertisement is ready, and by the
/// exit truck at the level end; opened and closed through <see cref="UIManager"/>.
/// </summary>
public class SaverMoneyMenu : Component, IEnabledComponent
{
    public const float FirstLookDelay = 1.5f;
    public const float LookAgainDelay = 0.5f;
    public const int RewardBursts = 5;

    [Inject] public UIManager? uiManager;
    [Inject] public GameManager? gameManager;
    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public Transform? panel;
    public float duration = 0.3f;
    public Ease ease = Ease.OutBack;
    public Label? textMoney;
    public MoneyStackDisappearComponent? moneyStackDisappearComponent;
    public RewardItem? rewardItem;
    public SoundGroup? sfxMoneyGroup;
    public SoundEffect? sfxMainMoney;
    [NonSerialized] public Tween tween;
    [NonSerialized] private AdsComponent? listenedAds;

    /// <summary>The menu is on screen (or popping in).</summary>
    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        if (panel != null) panel.GameObject.SetActive(false);
    }

    protected override void Start() => StartRoutine(OfferWhenReady());

    // The ads component outlives the scene: its reward must not reach a menu that is gone.
    protected override void OnDestroy() => StopListening();

    private IEnumerator OfferWhenReady()
    {
        yield return new WaitSeconds(FirstLookDelay);
        var wait = new WaitSeconds(LookAgainDelay);
        while (MoneyLeft && !IsRewardReady) yield return wait;
        if (MoneyLeft && !IsOpen) uiManager?.OpenSaveMoneyMenu();
    }

    private bool MoneyLeft => gameManager is { unPickMoneyCash: > 0 };

    private bool IsRewardReady => adsComponent != null && adsComponent.IsRewardReady();

    public void Enable()
    {
        IsOpen = true;
        analyticsComponent?.AdViewInteraction(rewardItem?.id ?? "");
        if (textMoney != null && gameManager != null)
            textMoney.Text = ((int)(gameManager.GetMoneyForOneDollar() * gameManager.unPickMoneyCash)).ToString();
        Listen();
        if (panel == null) return;
        tween.Kill();
        panel.GameObject.SetActive(true);
        tween = panel.TweenScale(Vector3.One, duration).SetEase(ease).SetLink(GameObject);
    }

    public void Disable()
    {
        IsOpen = false;
        StopListening();
        if (panel == null) return;
        tween.Kill();
        var target = panel;
        tween = target.TweenScale(Vector3.Zero, duration).SetEase(ease).SetLink(GameObject)
            .OnComplete(() => target.GameObject.SetActive(false));
    }

    /// <summary>The take button: a rewarded advertisement when one is ready, else nothing.</summary>
    public void TakeMoney()
    {
        if (rewardItem != null && IsRewardReady) adsComponent!.ShowReward(rewardItem, AdsComponent.RewardedPlacement);
    }

    /// <summary>The give-up button: the money lying about is gone for good.</summary>
    public void RejectMoney()
    {
        ForgetUnpicked();
        uiManager?.CloseSaveMoneyMenu();
    }

    private void Listen()
    {
        if (listenedAds != null || adsComponent == null) return;
        listenedAds = adsComponent;
        listenedAds.ReceiveReward += OnReceiveReward;
    }

    private void StopListening()
    {
        if (listenedAds != null) listenedAds.ReceiveReward -= OnReceiveReward;
        listenedAds = null;
    }

    private void OnReceiveReward(RewardItem item)
    {
        if (rewardItem == null || item == null || item.id != rewardItem.id || gameManager == null) return;
        if (analyticsComponent != null) gameplayComponent?.RewardReceiveEvent(item, analyticsComponent);
        // Added, not set: items collected a moment ago may still be waiting to be paid in.
        gameManager.pickMoneyCash += gameManager.unPickMoneyCash;
        ForgetUnpicked();
        // Paid in at once: the level may end two seconds from now, before any coin lands.
        gameManager.StartDecreaseMoney();
        var position = avatarComponent != null ? avatarComponent.Transform.Position : Transform.Position;
        for (int i = 0; i < RewardBursts; i++)
        {
            var fx = PlayerEffects.Play(PlayerEffects.Kind.Money, position);
            if (fx != null) fx.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            uiManager?.coinSpawnerComponent?.CallCoins();
            sfxMoneyGroup?.Play();
            sfxMainMoney?.Play();
            avatarComponent?.HapticComponent?.HeartBeatsImpact();
        }
        moneyStackDisappearComponent?.Clear();
        uiManager?.CloseSaveMoneyMenu();
    }

    private void ForgetUnpicked()
    {
        if (gameManager == null) return;
        gameManager.unPickMoneyCash = 0;
        MementoSystem.Save(SaveKeys.unPickUpMoney, 0);
    }
}
