using Engine;

namespace Game.Scripts.Services.Ads;

/// <summary>
/// The ads service of the desktop game: every load succeeds after a moment, a full-screen ad is an
/// <see cref="AdOverlay"/> and the banner a grey strip. Everything runs on real time, so it goes on
/// while the game is paused; the game itself is not paused by an ad.
/// </summary>
public sealed class SimulatedAdsService : AdsServiceBase
{
    public const int BannerSortingOrder = 900;
    public const float BannerHeight = 150f;
    public static readonly AdReward Reward = new("reward", 1);

    public float StartSeconds { get; set; } = 0.3f;
    public float LoadSeconds { get; set; } = 1f;
    public float InterstitialSeconds { get; set; } = 3f;
    public float RewardedSeconds { get; set; } = 5f;

    private float _remaining;
    private GameObject? _banner;
    private Image? _bannerImage;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? Overlay { get; private set; }

    public GameObject? BannerObject => _banner.IsAlive() ? _banner : null;

    protected override void OnInitialize() => After(StartSeconds, ReportInitialized);

    protected override void OnLoad(AdKind kind, string unit) => After(LoadSeconds, () => CompleteLoad(kind, unit, null));

    protected override void OnShow(AdKind kind, string unit)
    {
        _remaining = kind == AdKind.Rewarded ? RewardedSeconds : InterstitialSeconds;
        Overlay = AdOverlay.Open(kind, _remaining, Close, ReportClicked);
        After(0f, ReportDisplayed);
    }

    protected override void OnTick(float unscaledDeltaTime)
    {
        if (OnScreen == null) return;
        if (!Overlay.IsAlive())
        {
            Debug.LogWarning("The advertisement's overlay was removed before it was closed: the ad counts as closed, with no reward.");
            Overlay = null;
            ReportHidden();
            return;
        }
        _remaining = MathF.Max(0f, _remaining - unscaledDeltaTime);
        Overlay!.Show(_remaining);
    }

    /// <summary>The close button: a rewarded ad watched to the end grants its reward, then the ad is hidden.</summary>
    private void Close()
    {
        if (OnScreen is not { } ad || !Overlay.IsAlive() || !Overlay!.CanClose) return;
        bool earned = ad.Kind == AdKind.Rewarded && _remaining <= 0f;
        Overlay.Close();
        Overlay = null;
        if (earned) ReportReward(ad.Unit, Reward);
        ReportHidden();
    }

    protected override void OnBannerChanged(string unit)
    {
        if (!BannerShown) return;
        if (!_banner.IsAlive()) BuildBanner(unit);
        _bannerImage!.Color = BannerColor;
    }

    private void BuildBanner(string unit)
    {
        var canvas = Ui.Canvas("AdBanner", BannerSortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        _banner = canvas.GameObject;
        float edge = BannerPlace == BannerPosition.TopCenter ? 1f : 0f;
        _bannerImage = Ui.Image("Banner", canvas, BannerColor);
        var rect = _bannerImage.RectTransform;
        rect.Stretch();
        rect.AnchorMin = new System.Numerics.Vector2(0f, edge);
        rect.AnchorMax = new System.Numerics.Vector2(1f, edge);
        rect.Pivot = new System.Numerics.Vector2(0.5f, edge);
        rect.SizeDelta = new System.Numerics.Vector2(0f, BannerHeight);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        _bannerImage.GameObject.AddComponent<Button>().OnClick.AddListener(() => ReportBannerClicked(unit));
        Ui.Label("Text", _bannerImage, "Advertisement banner", 44f, new Color(0.15f, 0.15f, 0.18f, 1f)).RectTransform.Stretch();
    }
}
