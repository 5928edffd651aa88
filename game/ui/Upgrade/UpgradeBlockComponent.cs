using _GameData_.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Extensions;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.UI.UpgradeComponents;

/// <summary>
/// The upgrade block of one instrument in the upgrade menu: icon, level, ten sub-level pips and one
/// buy button that takes coins or, once the coin allowance is used or the balance falls short, offers
/// a rewarded advertisement. Every purchase raises the hub's upgrade event and is written at once.
/// </summary>
public class UpgradeBlockComponent : Component
{
    public const int SubLevels = 10;
    public const string LevelPrefix = "LEVEL";
    public const string PriceKeySuffix = "_price";
    public const string LevelKeySuffix = "_lvl";
    public const string PaymentCause = "shop";
    public const string PaymentCurrency = "soft";

    [Inject] public GameManager? gameManager;
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public InstrumentItem? instrumentItem { get; set; }
    /// <summary>The pips, index = sub level.</summary>
    public List<UpgradeProgressItemBehavior> UpgradeProgressItemBehaviors = new();
    public GameObject? newLabel;
    public Label? textLabelDefault;
    public Label? textLabelPress;
    public Label? textLabelLevel;
    public Image? icon;
    public GameObject? ADSButton;
    public GameObject? defaultButton;
    public RewardItem? rewardItem;
    public SoundEffect? sfxBuyUpgrade;
    public int subLevel;
    public int mainLevel;
    public int currentPrice;
    public int level;
    public int amountUpgradeWithoutADS;
    public int upgradesADSCounter;
    public bool isADSBuy;
    public bool repeatableADS;

    /// <summary>Looks of the two buttons, greyed while their button cannot buy.</summary>
    public UpgradeButtonLook? defaultLook;
    public UpgradeButtonLook? adsLook;

    [NonSerialized] private bool _listening;

    private float Balance => gameManager?.MoneyComponent?.CoinsCount ?? 0f;

    private string Id => instrumentItem?.id ?? "";

    protected override void Awake()
    {
        if (instrumentItem == null)
        {
            Debug.LogError($"The upgrade block \"{Name}\" has no instrument: it offers nothing.", this);
            return;
        }
        if (instrumentItem.priceSettings == null)
            Debug.LogError($"Instrument \"{instrumentItem.id}\" has no price settings: its upgrades cost nothing.", this);
        if (UpgradeProgressItemBehaviors.Count < SubLevels)
            Debug.LogError($"The upgrade block of \"{instrumentItem.id}\" has {UpgradeProgressItemBehaviors.Count} pips; it needs {SubLevels}.", this);
        if (gameManager != null) gameManager.SaveDataAction += Save;
        if (gameplayComponent != null) gameplayComponent.UpgradeTutorialAction += OnUpgradeTutorial;
        if (adsComponent != null) adsComponent.ReceiveReward += OnReceiveReward;
        _listening = true;
        Load();
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        if (gameManager != null) gameManager.SaveDataAction -= Save;
        if (gameplayComponent != null) gameplayComponent.UpgradeTutorialAction -= OnUpgradeTutorial;
        if (adsComponent != null) adsComponent.ReceiveReward -= OnReceiveReward;
    }

    // The balance and the advertisement change while the menu is open: the buttons show whether they can buy now.
    protected override void Update()
    {
        ShowUsable(defaultButton, defaultLook, Balance >= currentPrice);
        ShowUsable(ADSButton, adsLook, adsComponent != null && adsComponent.IsRewardReady());
    }

    private static void ShowUsable(GameObject? button, UpgradeButtonLook? look, bool canBuy)
    {
        if (button != null && button.ActiveSelf && look != null && look.Usable != canBuy) look.Show(canBuy);
    }

    private void Load()
    {
        var pair = MementoSystem.Load(Id, Vector2Int.Zero);
        // A damaged save must not index past the pips.
        mainLevel = Math.Max(0, pair.X);
        subLevel = Math.Max(0, pair.Y);
        currentPrice = MementoSystem.Load(Id + PriceKeySuffix, 0);
        level = Math.Max(0, MementoSystem.Load(Id + LevelKeySuffix, 0));
        ApplySubLevelRule();
        FillPips();
        UpdateLevelLabel();
        UpdateCurrentPrice();
        UpdatePriceLabels();
    }

    /// <summary>The three save keys of this block with the current values.</summary>
    public void Save()
    {
        if (instrumentItem == null) return;
        MementoSystem.SaveTogether(SaveEntries());
    }

    private (string Key, object? Value)[] SaveEntries() =>
    [
        (Id, new Vector2Int(mainLevel, subLevel)),
        (Id + PriceKeySuffix, currentPrice),
        (Id + LevelKeySuffix, level),
    ];

    /// <summary>Coin mode when the allowance lasts and the balance covers the price, else advertisement mode.</summary>
    public void PrepareButtons()
    {
        if (upgradesADSCounter >= amountUpgradeWithoutADS)
        {
            repeatableADS = true;
            AdsMode();
            return;
        }
        if (Balance >= currentPrice)
        {
            if (ADSButton != null) ADSButton.SetActive(false);
            if (defaultButton != null) defaultButton.SetActive(true);
            isADSBuy = false;
            return;
        }
        AdsMode();
    }

    private void AdsMode()
    {
        analyticsComponent?.AdViewInteraction(rewardItem?.id ?? "");
        ShowAdsButton();
    }

    private void ShowAdsButton()
    {
        if (ADSButton != null) ADSButton.SetActive(true);
        if (defaultButton != null) defaultButton.SetActive(false);
        isADSBuy = true;
    }

    /// <summary>The button: pays the price in coins, or shows a rewarded advertisement when one is ready.</summary>
    public void Buy()
    {
        if (instrumentItem == null) return;
        if (isADSBuy)
        {
            if (adsComponent != null && rewardItem != null && adsComponent.IsRewardReady())
                adsComponent.ShowReward(rewardItem, AdsComponent.RewardedPlacement);
            return;
        }
        var money = gameManager?.MoneyComponent;
        // Another block's purchase may have spent the money since these buttons were prepared.
        if (money == null || !money.IsEnoughMoney(currentPrice)) return;
        analyticsComponent?.VirtualPayment(currentPrice, Id, PaymentCause, PaymentCurrency);
        money.SubMoney(currentPrice);
        upgradesADSCounter++;
        Upgrade();
    }

    private void OnReceiveReward(RewardItem item)
    {
        if (rewardItem == null || item == null || item.id != rewardItem.id || instrumentItem == null) return;
        if (repeatableADS) upgradesADSCounter = 0;
        if (analyticsComponent != null) gameplayComponent?.RewardReceiveEvent(item, analyticsComponent);
        analyticsComponent?.VirtualPayment(0, Id, PaymentCause, PaymentCurrency);
        Upgrade();
    }

    private void Upgrade()
    {
        HapticFeedback.Play(HapticType.Light);
        sfxBuyUpgrade?.Play();
        analyticsComponent?.PowerUpUpgrade(Id, level + 2);
        level++;
        subLevel++;
        ApplySubLevelRule();
        FillPips();
        UpdateLevelLabel();
        UpdateCurrentPrice();
        UpdatePriceLabels();
        if (isADSBuy)
        {
            analyticsComponent?.AdViewInteraction(rewardItem?.id ?? "");
            isADSBuy = false;
        }
        PrepareButtons();
        // Paid for now, so written now, with the balance: quitting before the next save loses neither.
        var entries = SaveEntries().ToList();
        if (gameManager?.MoneyComponent is { } money) entries.Add((SaveKeys.CoinKey, money.CoinsCount));
        // A tutorial this upgrade completes is written with it.
        foreach (var tutorial in FindObjectsOfType<_GameData_.Scripts.UI.Hint.UpgradeTutorialListener>())
            if (tutorial.KeyOnUpgrade() is { } done) entries.Add(done);
        MementoSystem.SaveTogether(entries.ToArray());
        gameplayComponent?.CallUpgradeInstrumentAction(instrumentItem!, new Vector2Int(mainLevel, subLevel));
    }

    private void OnUpgradeTutorial(bool start)
    {
        if (start) return;
        upgradesADSCounter = 0;
        ShowAdsButton();
        UpdateCurrentPrice();
        UpdatePriceLabels();
    }

    /// <summary>Ten steps make a new model (wrapping after the last); the new-model label shows one step before.</summary>
    private void ApplySubLevelRule()
    {
        if (subLevel >= SubLevels)
        {
            mainLevel++;
            // An instrument without models keeps model 0.
            if (mainLevel >= (instrumentItem?.data.Count ?? 0)) mainLevel = 0;
            foreach (var pip in UpgradeProgressItemBehaviors)
                if (pip.IsAlive()) pip.SetFilled(false, false);
            subLevel = 0;
        }
        if (newLabel != null) newLabel.SetActive(subLevel == SubLevels - 1);
    }

    private void FillPips()
    {
        int last = Math.Min(subLevel, UpgradeProgressItemBehaviors.Count - 1);
        for (int i = 0; i <= last; i++)
        {
            var pip = UpgradeProgressItemBehaviors[i];
            if (pip.IsAlive() && !pip.IsFilled) pip.SetFilled(true, i == subLevel);
        }
    }

    private void UpdateLevelLabel()
    {
        if (textLabelLevel != null) textLabelLevel.Text = $"{LevelPrefix} {level + 1}";
    }

    /// <summary>
    /// The price of the next upgrade follows from the upgrades bought: the listed step, and past the
    /// list the last listed price plus one truncated step per upgrade beyond it. Worked out from the
    /// level, so loading the block again or ending the tutorial never raises it.
    /// </summary>
    public void UpdateCurrentPrice()
    {
        if (instrumentItem?.priceSettings is { } prices) currentPrice = prices.GetPrice(level);
    }

    private void UpdatePriceLabels()
    {
        string text = currentPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (textLabelDefault != null) textLabelDefault.Text = text;
        if (textLabelPress != null) textLabelPress.Text = text;
    }
}
