/*
 * Runs the bid bubble of the auction. Bet shows an amount over a bidder and keeps a routine
 * following the head while isBet holds; AcceptClick and DeclineClick raise their events for
 * listeners and play a press circle. For the last bidder ActivateADSButton swaps decline for the
 * advertisement button, and Retry requests the advertisement. Its reward comes back through the
 * ReceiveReward event, which takes the accept path and shows MaxAmount.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace Game.Scripts.UI;

/// <summary>Timing of a press circle: up to full size, back to nothing.</summary>
[Serializable]
public struct CircleAnimationSettings
{
    public float durationUP;
    public float durationDown;
    public Ease Ease;
}

/// <summary>
/// The auction's bid bubble: it hangs over the bidder's head with the bid, an accept button and a
/// decline button; for the last bidder an advertisement button stands in for decline and sells the
/// house for the best bid shown.
/// </summary>
public class AuctionUIComponent : Component
{
    public const string Currency = "$";

    [Inject(Optional = true)] public Camera? camera;
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public RectTransform? bubble;
    public Label? textBubble;
    public RewardItem? rewardItem;
    public GameObject? adsButton;
    public GameObject? decline;
    /// <summary>The accept button.</summary>
    public GameObject? defaultButton;
    public GameObject? spriteCircleDecline;
    public GameObject? spriteCircleAccept;
    public CircleAnimationSettings acceptSettings = new() { durationUP = 0.15f, durationDown = 0.2f, Ease = Ease.OutQuad };
    public CircleAnimationSettings declineSettings = new() { durationUP = 0.15f, durationDown = 0.2f, Ease = Ease.OutQuad };
    public SoundEffect? sfxAcceptClick;
    public SoundEffect? sfxDeclineClick;
    public event Action? DeclineAction;
    public event Action? AcceptAction;
    /// <summary>The highest bid shown.</summary>
    public int MaxAmount { get; set; }
    /// <summary>The bid shown.</summary>
    public int bet { get; set; }
    public bool isBet;
    public Transform? betNPC;
    [NonSerialized] private Routine? updateBetCoroutine;
    /// <summary>Screen offset of the bubble above the head.</summary>
    public Vector3 stepBubble = new(0f, 100f, 0f);
    /// <summary>
    /// The instance subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// one even if adsComponent has been reassigned in between.
    /// </summary>
    [NonSerialized] private AdsComponent? listenedAds;

    protected override void OnEnable()
    {
        if (adsComponent == null) return;
        listenedAds = adsComponent;
        listenedAds.ReceiveReward += OnHandleReceiveReward;
    }

    protected override void OnDisable()
    {
        if (listenedAds != null) listenedAds.ReceiveReward -= OnHandleReceiveReward;
        listenedAds = null;
    }

    /// <summary>Shows <paramref name="amountBet"/> over <paramref name="npc"/> with accept and decline.</summary>
    public void Bet(int amountBet, Transform npc)
    {
        // Only ever rises here: after bids of 500 and 300, bet is 300 while MaxAmount stays 500.
        MaxAmount = Math.Max(MaxAmount, amountBet);
        bet = amountBet;
        // An accepted bid hides both buttons, so both come back together. While accept is still
        // active neither is touched, and a decline hidden by ActivateADSButton stays hidden.
        if (defaultButton != null && !defaultButton.ActiveSelf)
        {
            defaultButton.SetActive(true);
            decline?.SetActive(true);
        }
        betNPC = npc;
        if (bubble != null)
        {
            bubble.GameObject.SetActive(true);
            bubble.LocalScale = Vector3.One;
            bubble.Transform.Position = ScreenPoint(npc) + stepBubble;
        }
        if (textBubble != null) textBubble.Text = amountBet.ToString(CultureInfo.InvariantCulture) + Currency;
        // Must be set before the routine starts, because FollowHead leaves its loop as soon as
        // this is false. A routine still running is reused and picks up the new betNPC, so two
        // never move the bubble at once.
        isBet = true;
        if (updateBetCoroutine is not { IsRunning: true }) updateBetCoroutine = StartRoutine(FollowHead());
    }

    private IEnumerator FollowHead()
    {
        while (isBet)
        {
            yield return WaitEndOfFrame.Instance;
            // The bid may be accepted or the bidder destroyed during the wait, so both are checked
            // again before moving the bubble.
            if (isBet && betNPC.IsAlive() && bubble != null) bubble.Transform.Position = ScreenPoint(betNPC!) + stepBubble;
        }
    }

    private Vector3 ScreenPoint(Transform head)
    {
        var cam = camera.IsAlive() ? camera : Camera.Main;
        // With no camera the bubble lands at stepBubble alone, by default (0, 100, 0).
        if (cam == null) return Vector3.Zero;
        var p = cam.WorldToScreenPoint(head.Position);
        // The interface has no depth: only the screen point counts.
        return new Vector3(p.X, p.Y, 0f);
    }

    public void AcceptClick()
    {
        sfxAcceptClick?.Play();
        // Ends the head following, so the bubble stays in place while it pulses and closes.
        isBet = false;
        AcceptAction?.Invoke();
        PlayCircle(spriteCircleAccept, acceptSettings);
        adsButton?.SetActive(false);
        defaultButton?.SetActive(false);
        decline?.SetActive(false);
        if (bubble == null) return;
        var b = bubble.Transform;
        // Clears tweens already running on the bubble so that they don't compete with the new
        // pulse for its scale.
        b.KillTweens();
        // The bubble grows for 0.5 s, shrinks for 0.4 s and rests for 1 s, so it is hidden about
        // 1.9 s after the click.
        Tweens.Sequence()
            .Append(b.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(b.TweenScale(1f, 0.4f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .AppendCallback(() => { if (bubble.IsAlive()) bubble.GameObject.SetActive(false); })
            .SetLink(this);
    }

    public void DeclineClick()
    {
        sfxDeclineClick?.Play();
        // The bubble and isBet are left alone: it keeps following the same head until another Bet
        // or an accept.
        DeclineAction?.Invoke();
        PlayCircle(spriteCircleDecline, declineSettings);
    }

    private void PlayCircle(GameObject? circle, CircleAnimationSettings settings)
    {
        if (circle == null) return;
        var t = circle.Transform;
        t.KillTweens();
        // Zeroed before activation so the circle doesn't flash at its previous size. With the
        // default settings it is gone after 0.15 + 0.2 = 0.35 s.
        t.LocalScale = Vector3.Zero;
        circle.SetActive(true);
        Tweens.Sequence()
            .Append(t.TweenScale(1f, settings.durationUP).SetEase(settings.Ease))
            .Append(t.TweenScale(0f, settings.durationDown).SetEase(settings.Ease))
            .AppendCallback(() => { if (circle.IsAlive()) circle.SetActive(false); })
            .SetLink(this);
    }

    /// <summary>The last bidder: the advertisement offer takes decline's place.</summary>
    public void ActivateADSButton()
    {
        analyticsComponent?.AdViewInteraction(rewardItem?.id ?? "");
        adsButton?.SetActive(true);
        decline?.SetActive(false);
    }

    /// <summary>The advertisement button: shows a rewarded advertisement when one is ready.</summary>
    public void Retry()
    {
        // Without a ready advertisement the click does nothing, and the offer stays on screen.
        if (adsComponent == null || rewardItem == null || !adsComponent.IsRewardReady()) return;
        adsComponent.ShowReward(rewardItem, AdsComponent.RewardedPlacement);
    }

    private void OnHandleReceiveReward(RewardItem item)
    {
        // The event also reports rewards for other items; only the one with this offer's id closes
        // the auction.
        if (rewardItem == null || item.id != rewardItem.id) return;
        analyticsComponent?.ReceiveReward(rewardItem.id, StepRibbonConfig.StepType.Auction);
        AcceptClick();
        if (textBubble != null) textBubble.Text = MaxAmount.ToString(CultureInfo.InvariantCulture);
        bet = MaxAmount;
    }
}
