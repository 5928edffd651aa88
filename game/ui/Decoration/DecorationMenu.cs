using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.UI.Coins;

namespace Game.Scripts.UI;

/// <summary>The two labels of one style's price; only the first is written.</summary>
[Serializable]
public struct TextBox
{
    public Label? textDollar;
    public Label? textDiamonds;
}

/// <summary>
/// The decoration menu: slides up at the decision spot with the house's three styles and their coin
/// prices, the third also for a rewarded advertisement. A choice sets the level's style and closes it;
/// the close hands the choice to the decoration flow and frees movement. A style the player cannot
/// afford shakes its price red and pulses the coin counter; the menu can also be closed without a
/// choice (its close button, a tap outside, Escape), and the decision spot opens it again.
/// </summary>
public class DecorationMenu : Component, IEnabledComponent
{
    public const string Cause = "decor_menu";
    public const string Currency = "soft";
    public const string ItemPrefix = "decor_";
    /// <summary>The picture rectangle of a house's style image, in pixels.</summary>
    public static readonly Rect PictureRect = new(0f, 0f, 295f, 239f);

    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public UIManager? uiManager;
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public RectTransform? panel;
    public float duration = 0.45f;
    public Ease ease = Ease.OutBack;
    public Vector2 targetPositionUP;
    public Vector2 targetPositionDown;
    public List<TextBox> textBoxes = new();
    public RewardItem? rewardItem;
    public Image? IconA;
    public Image? IconB;
    public Image? IconC;
    [NonSerialized] public Tween tween;
    public int INDEX_ADS_BUTTON = 2;
    /// <summary>The coin counter that pulses when a style costs more than the balance.</summary>
    public CoinsListenerLabel? coinCounter;
    public float shortShakeDuration = 0.45f;
    public float shortShakeDistance = 18f;
    public static readonly Color ShortPriceColor = new(1f, 0.2f, 0.2f, 1f);

    [NonSerialized] private AdsComponent? listenedAds;
    [NonSerialized] private bool choosing;
    // Closing with a style taken hands it on; closing without one only frees movement.
    [NonSerialized] private bool chosen;
    [NonSerialized] private Tween[] shakes = Array.Empty<Tween>();

    /// <summary>Open and not yet chosen: the one state in which a click may buy a style.</summary>
    public bool IsChoosing => choosing;

    protected override void Start()
    {
        if (gameManager == null) return;
        var level = gameManager.GetLevelItem();
        SetPicture(IconA, level.ImageDecorA);
        SetPicture(IconB, level.ImageDecorB);
        SetPicture(IconC, level.ImageDecorC);
    }

    // A house without a picture keeps the icon's own sprite.
    private static void SetPicture(Image? icon, Texture2D? picture)
    {
        if (icon == null || picture == null) return;
        icon.Sprite = new Sprite(picture, PictureRect);
    }

    protected override void OnEnable()
    {
        listenedAds = adsComponent;
        if (listenedAds != null) listenedAds.ReceiveReward += OnReward;
    }

    protected override void OnDisable()
    {
        if (listenedAds != null) listenedAds.ReceiveReward -= OnReward;
        listenedAds = null;
    }

    public void Enable()
    {
        if (rewardItem != null) analyticsComponent?.AdViewInteraction(rewardItem.id);
        UpdatePrices();
        if (panel == null) return;
        choosing = true;
        chosen = false;
        panel.GameObject.SetActive(true);
        tween.Kill();
        tween = panel.TweenAnchorPosY(targetPositionUP.Y, duration).SetEase(ease).SetLink(GameObject);
    }

    public void Disable()
    {
        choosing = false;
        if (panel == null || !panel.GameObject.ActiveSelf) return;
        bool handOn = chosen;
        tween.Kill();
        tween = panel.TweenAnchorPosY(targetPositionDown.Y, duration).SetEase(ease).SetLink(GameObject).OnComplete(() =>
        {
            if (handOn) gameplayComponent?.CallDecorationChoiseInteractAction(false);
            else gameplayComponent?.CallBlockMovement(false);
            panel.GameObject.SetActive(false);
            StopShakes();
        });
    }

    /// <summary>Closes the menu without a choice: the player walks on and the decision spot opens it again.</summary>
    public void Close()
    {
        if (!choosing) return;
        if (uiManager != null) uiManager.CloseDecorationChoiseMenu();
        else Disable();
    }

    // Escape or a tap away from the panel closes it once it has slid in.
    protected override void Update()
    {
        if (choosing && !tween.IsPlaying && MenuDismiss.Requested()) Close();
    }

    private List<int> Prices => gameManager?.GetLevelBalance().priceDecor ?? new List<int>();

    public void UpdatePrices()
    {
        var prices = Prices;
        for (int i = 0; i < prices.Count && i < textBoxes.Count; i++)
            if (textBoxes[i].textDollar is { } label) label.Text = prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Buys style <paramref name="index"/> for coins; too few coins does nothing.</summary>
    public void ChoiseClick(int index)
    {
        // A second tap while the panel slides away would pay twice for one style.
        if (!choosing || gameManager?.MoneyComponent is not { } money) return;
        var prices = Prices;
        if (index < 0 || index >= prices.Count) return;
        int price = prices[index];
        if (!money.IsEnoughMoney(price))
        {
            ShowShortOfCoins(index);
            return;
        }
        analyticsComponent?.VirtualPayment(price, ItemPrefix + index, Cause, Currency);
        money.SubMoney(price);
        Choose(index);
    }

    public void ADSClick()
    {
        if (!choosing || adsComponent == null || rewardItem == null || !adsComponent.IsRewardReady()) return;
        adsComponent.ShowReward(rewardItem, AdsComponent.RewardedPlacement);
    }

    private void OnReward(RewardItem item)
    {
        if (!choosing || rewardItem == null || item.id != rewardItem.id) return;
        analyticsComponent?.ReceiveReward(item.id, StepRibbonConfig.StepType.Renovation);
        Choose(INDEX_ADS_BUTTON);
    }

    /// <summary>The style's price shakes and turns red and the coin counter pulses: the coins are short.</summary>
    public void ShowShortOfCoins(int index)
    {
        coinCounter?.PulseShort();
        if (index < 0 || index >= textBoxes.Count || textBoxes[index].textDollar is not { } label) return;
        if (shakes.Length != textBoxes.Count) shakes = new Tween[textBoxes.Count];
        shakes[index].Kill(complete: true);
        var rect = label.RectTransform;
        var rest = rect.AnchoredPosition;
        var color = label.Color;
        label.Color = ShortPriceColor;
        float t = 0f;
        shakes[index] = Tweens.To(() => t, v =>
            {
                t = v;
                float swing = MathF.Sin(v * MathF.PI * 8f) * (1f - v) * shortShakeDistance;
                rect.AnchoredPosition = rest + new Vector2(swing, 0f);
            }, 1f, shortShakeDuration)
            .SetLink(GameObject)
            .OnKill(() =>
            {
                rect.AnchoredPosition = rest;
                label.Color = color;
            });
    }

    /// <summary>The price is being shown short of coins.</summary>
    public bool IsShaking(int index) => index >= 0 && index < shakes.Length && shakes[index].IsActive;

    private void StopShakes()
    {
        foreach (var shake in shakes) shake.Kill(complete: true);
    }

    private void Choose(int index)
    {
        chosen = true;
        if (gameplayComponent != null) gameplayComponent.data.decorIndex = index;
        if (uiManager != null) uiManager.CloseDecorationChoiseMenu();
        else Disable();
    }
}
