/*
 * Builds a simulated full-screen advertisement out of UI pieces and keeps its countdown, close
 * button and status line in step with the time left. Open creates the canvas, attaches this
 * component to it, fills in the fields and makes the first Show call. No clock runs here: the
 * owner has to keep calling Show with the seconds remaining. Presses only run the two callbacks
 * given to Open, so the overlay stays up until something calls Close.
 */
using System.Numerics;
using Engine;

namespace Game.Scripts.Services.Ads;

/// <summary>
/// The desktop's stand-in for a full-screen advertisement: covers the whole game (its pointers
/// stop here), counts down and offers a close button. An interstitial can be closed once its
/// countdown is over; a rewarded ad can be closed at any time, but earns only at the end.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortingOrder = 1000;

    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.11f, 0.97f);
    private static readonly Color InterstitialCard = new(0.22f, 0.52f, 0.95f, 1f);
    private static readonly Color RewardedCard = new(0.96f, 0.55f, 0.16f, 1f);
    private static readonly Color TagColor = new(1f, 0.84f, 0.2f, 1f);
    private static readonly Color Dark = new(0.1f, 0.1f, 0.14f, 1f);

    public AdKind kind;
    public Label? countdown;
    public GameObject? countdownBadge;
    public Button? closeButton;
    public Label? status;
    /// <summary>
    /// Starts at -1, which Show can never compute because it clamps to 0 or more, so the first call
    /// draws even when the countdown is already 0.
    /// </summary>
    [NonSerialized] private int _shownSeconds = -1;

    /// <summary>
    /// Reads the active flag that Show sets on the button, so the answer is only as fresh as the
    /// last Show call.
    /// </summary>
    public bool CanClose => closeButton != null && closeButton.GameObject.ActiveSelf;

    /// <summary>Builds the overlay on its own canvas, kept across scene loads; <paramref name="close"/> runs on the close button, <paramref name="click"/> on the advertisement.</summary>
    public static AdOverlay Open(AdKind kind, float seconds, Action close, Action click)
    {
        var canvas = Ui.Canvas(kind == AdKind.Rewarded ? "RewardedAdOverlay" : "InterstitialOverlay", SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        // Must be set before Show runs, which picks the button's visibility and the wording from
        // it.
        overlay.kind = kind;

        // Takes every pointer: nothing under the advertisement can be touched.
        Ui.Image("Backdrop", canvas, Backdrop).RectTransform.Stretch();

        var card = Ui.Image("Creative", canvas, kind == AdKind.Rewarded ? RewardedCard : InterstitialCard, SpriteArt.RoundedRect(128, 128, 48));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(880f, 1100f));
        card.GameObject.AddComponent<Button>().OnClick.AddListener(click);
        var mark = Ui.Image("Mark", card, Color.White, SpriteArt.Icon(IconShape.Star, 256));
        // The star lies over the card, so it lets pointers through; otherwise a press on it would
        // miss the card's click button.
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(380f, 380f));
        var title = Ui.Label("Title", card, kind == AdKind.Rewarded ? "REWARDED\nADVERTISEMENT" : "ADVERTISEMENT", 78f);
        title.OutlineWidth = 4f;
        title.OutlineColor = Dark;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(840f, 240f));
        var note = Ui.Label("Note", card, "Simulated on this computer", 44f);
        note.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(840f, 100f));

        var tag = Ui.Image("Tag", canvas, TagColor, SpriteArt.RoundedRect(64, 64, 16));
        tag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(120f, -110f), new Vector2(150f, 84f));
        Ui.Label("Text", tag, "AD", 50f, Dark).RectTransform.Stretch();

        var badge = Ui.Image("Countdown", canvas, new Color(1f, 1f, 1f, 0.18f), SpriteArt.Circle(128));
        badge.RaycastTarget = false;
        // A rewarded ad shows its close button during the countdown, so the badge moves 170 units
        // left of it, leaving a 40 unit gap between two 130 wide circles. An interstitial never
        // shows both at once, so they share one spot.
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(kind == AdKind.Rewarded ? -290f : -120f, -110f), new Vector2(130f, 130f));
        overlay.countdownBadge = badge.GameObject;
        overlay.countdown = Ui.Label("Seconds", badge, "", 64f);
        overlay.countdown.RectTransform.Stretch();

        var button = Ui.Button("Close", canvas, "", new Color(1f, 1f, 1f, 0.92f), SpriteArt.Circle(128), close);
        button.GameObject.GetComponent<Image>()!.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-120f, -110f), new Vector2(130f, 130f));
        var cross = Ui.Image("Cross", button, Dark, SpriteArt.Icon(IconShape.Cross, 96));
        cross.RaycastTarget = false;
        cross.RectTransform.Stretch(30f, 30f, 30f, 30f);
        overlay.closeButton = button;

        overlay.status = Ui.Label("Status", canvas, "", 54f);
        overlay.status.OutlineWidth = 3f;
        overlay.status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(1000f, 170f));

        // Comes after every field is assigned: Show skips null parts but still remembers the
        // number, so a part added later would stay stale until the second changes.
        overlay.Show(seconds);
        return overlay;
    }

    /// <summary>Shows the seconds left of the countdown (0: over).</summary>
    public void Show(float secondsLeft)
    {
        // Rounds up, so 4.2 shows 5 and 0.1 still shows 1; 0 appears only when no time is left.
        int seconds = Mathx.CeilToInt(MathF.Max(0f, secondsLeft));
        // Calls within the same whole second stop here, leaving texts and active flags untouched.
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        bool over = seconds == 0;
        countdownBadge?.SetActive(!over);
        if (countdown != null) countdown.Text = seconds.ToString();
        closeButton?.GameObject.SetActive(kind == AdKind.Rewarded || over);
        // Only the wording changes here; the reward itself is not granted by this method.
        if (status != null)
            status.Text = (kind, over) switch
            {
                (AdKind.Rewarded, false) => $"Watch to the end to earn your reward: {seconds}",
                (AdKind.Rewarded, true) => "Reward earned! Close to collect it",
                (_, false) => $"You can close the ad in {seconds}",
                _ => "You can close the ad now",
            };
    }

    /// <summary>
    /// Destroys the canvas object this component sits on, and the pieces built under it go too. The
    /// close callback is not run from here.
    /// </summary>
    public void Close() => Destroy(GameObject);
}
