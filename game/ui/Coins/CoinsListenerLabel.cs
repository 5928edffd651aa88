/*
 * Keeps a label in step with the coin balance while the component is enabled. Listen subscribes to
 * the money component's OnGetCoins; each event restarts a tween that moves currentScore to the new
 * balance, and Show writes its whole part on every update. PulseShort runs apart from this and
 * touches only scale and colour.
 */
using System.Numerics;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Components;

namespace _GameData_.Scripts.UI.Coins;

/// <summary>The coin counter: counts up to each new balance with a short punch of the label and its icon.</summary>
public class CoinsListenerLabel : Component
{
    public const float CountUpDuration = 1f;
    public const float PunchDuration = 0.1f;
    public const float IconPunch = 1.25f;
    public const float AmountPunch = 1.1f;
    public const float ShortPulse = 1.2f;
    public const float ShortPulseDuration = 0.12f;
    public const int ShortPulses = 2;
    public static readonly Color ShortColor = new(1f, 0.25f, 0.25f, 1f);

    [Inject(Optional = true)] public GameManager? gameManager;
    public Label? coinsCount;
    public Image? cacheIcon;
    [NonSerialized] public Tween cacheIconTween;
    [NonSerialized] public Tween coinsAmountTween;
    [NonSerialized] public Tween score;
    [NonSerialized] public Tween shortPulse;
    public float currentScore;
    [NonSerialized] private MoneyComponent? _listening;
    /// <summary>
    /// No balance shown here equals this start value, so the first Show writes the label even for 0
    /// coins.
    /// </summary>
    [NonSerialized] private long _shown = long.MinValue;

    private MoneyComponent? Money => gameManager?.MoneyComponent;

    /// <summary>
    /// Starting from the present balance avoids a count up from zero when the label appears.
    /// </summary>
    protected override void Awake() => currentScore = Money?.CoinsCount ?? 0f;

    protected override void OnEnable() => Listen();

    protected override void Start()
    {
        // The game manager may finish its own set-up after this label was created.
        if (_listening == null && Money != null)
        {
            currentScore = Money.CoinsCount;
            Listen();
        }
        Show();
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the component remembered in Listen, since Money could return another
        // one by now. Clearing the field lets the next enable subscribe again.
        if (_listening != null) _listening.OnGetCoins -= OnGetCoins;
        _listening = null;
    }

    private void Listen()
    {
        // Called from both OnEnable and Start; this guard keeps it to one subscription, as a
        // second would handle each event twice.
        if (_listening != null || Money is not { } money) return;
        money.OnGetCoins += OnGetCoins;
        _listening = money;
    }

    public void OnGetCoins(float balance)
    {
        // A punch still growing is left to run, so a stream of coins does not stack punches.
        if (cacheIcon != null && !cacheIconTween.IsActive)
            cacheIconTween = Punch(cacheIcon.Transform, IconPunch, () => cacheIconTween = default);
        if (coinsCount != null && !coinsAmountTween.IsActive)
            coinsAmountTween = Punch(coinsCount.Transform, AmountPunch, () => coinsAmountTween = default);
        // The new count starts where the old one stopped: cut off at 120 on the way to 150, it
        // goes on from 120.
        score.Kill();
        score = Tweens.To(() => currentScore, v => currentScore = v, balance, CountUpDuration).SetLink(GameObject).OnUpdate(Show);
    }

    /// <summary>Too few coins for what the player tapped: the counter pulses twice with its amount in red.</summary>
    public void PulseShort()
    {
        // Must come before the colour is read: ending the old pulse restores the resting colour,
        // which would otherwise be saved as red.
        shortPulse.Kill(complete: true);
        var target = Transform;
        var amount = coinsCount;
        var color = amount?.Color ?? Color.White;
        if (amount != null) amount.Color = ShortColor;
        // Four yoyo loops make two pulses out and back, 4 x 0.12 = 0.48 s. Restoring in OnKill
        // also covers a pulse cut short.
        shortPulse = target.TweenScale(ShortPulse, ShortPulseDuration).SetEase(Ease.OutQuad)
            .SetLoops(ShortPulses * 2, LoopType.Yoyo).SetLink(GameObject)
            .OnKill(() =>
            {
                if (target.IsAlive()) target.LocalScale = Vector3.One;
                if (amount.IsAlive()) amount!.Color = color;
            });
    }

    /// <summary>The label shows the whole coins of the value counted so far (12.9 shows 12).</summary>
    public void Show()
    {
        long whole = (long)MathF.Truncate(currentScore);
        // Skips the text write while the whole number is unchanged between updates.
        if (whole == _shown || coinsCount == null) return;
        _shown = whole;
        coinsCount.Text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private Tween Punch(Transform target, float scale, Action finished) =>
        target.TweenScale(scale, PunchDuration).SetEase(Ease.InBounce).SetLink(GameObject).OnComplete(() =>
        {
            // Clears the caller's field at the peak, so a new punch may start during the way back
            // to 1.
            finished();
            target.TweenScale(1f, PunchDuration).SetEase(Ease.InBounce).SetLink(GameObject);
        });
}
