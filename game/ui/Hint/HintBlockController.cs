using System.Numerics;
using Engine;

/// <summary>
/// The stage hint's block: slides up out of view, takes its new text and slides back in.
/// Hidden above at (0, height), shown at (0, 0).
/// </summary>
public class HintBlockController : Component
{
    public Label? textItem;
    public RectTransform? hintBlock;
    public float duration = 1f;
    public float height;

    public Label? TextItem => textItem;

    /// <summary>A slide (out, or in) is under way.</summary>
    public bool IsSliding => _slide.IsActive;

    [NonSerialized] private Tween _slide;

    protected override void Awake()
    {
        if (hintBlock != null) height = hintBlock.Size.Y;
    }

    protected override void Start()
    {
        // A slide asked for before the first frame keeps its way.
        if (hintBlock != null && !_slide.IsActive) hintBlock.AnchoredPosition = new Vector2(0f, Height);
    }

    /// <summary>How far up the block hides; its own height until one is set.</summary>
    private float Height => height > 0f || hintBlock == null ? height : height = hintBlock.Size.Y;

    protected override void OnEnable()
    {
        if (hintBlock != null && hintBlock.Size.Y > 0f) height = hintBlock.Size.Y;
    }

    /// <summary>Out, swap the text, back in. A slide still running is stopped first, so two never fight over the block.</summary>
    public void ResetHint(string text)
    {
        if (hintBlock == null)
        {
            SetText(text);
            return;
        }
        StopSlide();
        _slide = hintBlock.TweenAnchorPosY(Height, duration).SetEase(Ease.InSine).SetLink(GameObject).OnComplete(() =>
        {
            SetText(text);
            ShowHint();
        });
    }

    public void ShowHint() => Slide(0f, Ease.OutSine);

    public void HideHint() => Slide(Height, Ease.InSine);

    public void SetText(string text)
    {
        if (textItem != null) textItem.Text = text;
    }

    private void Slide(float y, Ease ease)
    {
        if (hintBlock == null) return;
        StopSlide();
        _slide = hintBlock.TweenAnchorPosY(y, duration).SetEase(ease).SetLink(GameObject);
    }

    private void StopSlide()
    {
        if (_slide.IsActive) _slide.Kill();
        _slide = default;
    }
}
