using _GameData_.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;

namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>
/// The bulldozer pad: a full ring hands the player the bulldozer for a timed run, the first one of
/// a level with a free bulldozer at once, later ones for a rewarded advertisement. The pad looks
/// locked while no bulldozer can be had.
/// </summary>
public class CarTriggerZone : HubCircleTriggerZone
{
    public static readonly int DesaturateValue = Shader.PropertyToID("_Desaturate");

    [Inject] public GameManager? gameManager;
    [Inject] public AdsComponent? adsComponent;
    [Inject] public AnalyticsComponent? analyticsComponent;
    /// <summary>The reward the advertisement grants; its id tells the bulldozer's reward from others.</summary>
    public RewardItem? rewardItem;
    public MeshRenderer? iconMeshRenderer;
    public MeshRenderer[] mainMeshRenderers = [];
    public Material?[] lockMaterials = [];
    public Material?[] unlockMaterials = [];
    public float powerDesaturate = 0.5f;
    /// <summary>The advertisement mark.</summary>
    public GameObject? playIcon;
    [NonSerialized] private IAdsService? service;

    protected override bool HidesInDecoration => true;

    /// <summary>Shows the locked look.</summary>
    public bool IsLocked { get; private set; }

    private LevelItem? Level => gameplayComponent?.GetLevelItem();

    private bool IsFreeOpen => Level is { FreeBulldozer: true } && gameManager is { IsWasFreeBulldozer: false };

    protected override void Start() => LockLogic();

    protected override void Subscribe(GameplayComponent hub)
    {
        if (adsComponent != null) adsComponent.ReceiveReward += OnHandleReceiveReward;
        service = AdsMediation.Current;
        if (service == null) return;
        service.Rewarded.Loaded += OnHandleRewardedLoaded;
        service.Rewarded.LoadFailed += OnHandleRewardedLoadFailed;
    }

    protected override void Unsubscribe(GameplayComponent hub)
    {
        if (adsComponent != null) adsComponent.ReceiveReward -= OnHandleReceiveReward;
        if (service == null) return;
        service.Rewarded.Loaded -= OnHandleRewardedLoaded;
        service.Rewarded.LoadFailed -= OnHandleRewardedLoadFailed;
        service = null;
    }

    /// <summary>A bulldozer can be had now: the level has one, the player may take it, and it is free or an advertisement is ready.</summary>
    public bool IsCarAvailable()
    {
        if (Level is not { IsAvailableBulldozer: true } || gameplayComponent?.IsCarAvailable() != true) return false;
        return IsFreeOpen || adsComponent?.IsRewardReady() == true;
    }

    public void LockLogic()
    {
        if (IsCarAvailable()) Unlock();
        else Lock();
    }

    public void Lock()
    {
        IsLocked = true;
        if (iconMeshRenderer != null) iconMeshRenderer.Materials = lockMaterials;
        foreach (var r in mainMeshRenderers) r.Material?.SetFloat(DesaturateValue, powerDesaturate);
        playIcon?.SetActive(false);
    }

    public void Unlock()
    {
        IsLocked = false;
        if (iconMeshRenderer != null) iconMeshRenderer.Materials = unlockMaterials;
        foreach (var r in mainMeshRenderers) r.Material?.SetFloat(DesaturateValue, 0f);
        playIcon?.SetActive(!IsFreeOpen);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsCarAvailable()) return;
        base.OnTriggerEnter(other);
    }

    public override void Complete(bool state)
    {
        if (state && Level is { IsAvailableBulldozer: true })
        {
            if (IsFreeOpen)
            {
                gameManager!.TakeFreeBulldozer();
                ReceiveReward();
            }
            else if (adsComponent != null && rewardItem != null && adsComponent.IsRewardReady())
            {
                adsComponent.ShowReward(rewardItem, AdsComponent.RewardedPlacement);
            }
        }
        RaiseBaseTriggerAction(state);
    }

    private void OnHandleReceiveReward(RewardItem item)
    {
        if (rewardItem != null && item.id == rewardItem.id) ReceiveReward();
    }

    private void OnHandleRewardedLoaded(string unit)
    {
        if (IsCarAvailable()) Unlock();
    }

    private void OnHandleRewardedLoadFailed(string unit, AdError error) => LockLogic();

    /// <summary>The player drives the bulldozer; the pad empties and waits for the next time.</summary>
    public void ReceiveReward()
    {
        if (rewardItem != null) analyticsComponent?.ReceiveReward(rewardItem.id, StepRibbonConfig.StepType.Demolishing);
        Hub.ActivateCarComponent();
        zoneController?.Deactivate();
        var inner = GetComponentInChildren<InnerTriggerZone>(true);
        if (inner != null) inner.isTrigger = false;
        Reset();
        Unlock();
    }
}
