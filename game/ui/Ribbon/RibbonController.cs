using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Plays a step's ribbon: the band's offset and wave strength tweened in, held and out, while the
/// step's icon fades in and its caption types; both stay until the band sweeps out.
/// </summary>
public class RibbonController : Component
{
    public static readonly int RibbonOffset = Shader.PropertyToID("_RibbonOffset");
    public static readonly int WavesPower = Shader.PropertyToID("_WavesPower");

    public const float HiddenOffset = -2f;
    public const float ShownWaves = 0.01f;

    public StepRibbonConfig? config;
    public float offset;
    public float ribbonAppearanceSpeed = 1f;
    public float textTimeDelay = 3f;
    public float ribbonWindAppearanceSpeed = 1f;
    public List<Material> materials = new();
    [NonSerialized] private Tween animaitonSequence;
    [NonSerialized] private Routine? textRoutine;
    public Typewriter? typewriter;
    public float iconAnimationDuration = 1f;
    public Vector2 iconStartEndOffset = new(100f, 340f);
    public RectTransform? iconContainer;
    [NonSerialized] private GameObject? icon;
    [NonSerialized] private string text = "";

    /// <summary>A ribbon run has ended (a run cut off by a new one does not end).</summary>
    public event Action? OnDissapear;

    public GameObject? Icon => icon;
    public string Text => text;
    public bool IsPlaying => animaitonSequence.IsActive;

    /// <summary>Plays the ribbon of the first entry for the step; nothing when there is none.</summary>
    public void AnimateRibbonState(StepRibbonConfig.StepType stepType)
    {
        var entry = config?.stepData.Find(d => d.step == stepType);
        if (entry == null) return;
        SetUp(entry);
        Show();
    }

    private void SetUp(StepRibbonConfig.StepData entry)
    {
        if (icon.IsAlive()) Destroy(icon!);
        icon = null;
        Reset();
        if (entry.iconTemplate != null && iconContainer != null)
        {
            icon = Instantiate(entry.iconTemplate, iconContainer.Transform);
            icon.Transform.LocalPosition = Vector3.Zero;
            icon.Transform.LocalRotation = Quaternion.Identity;
            if (icon.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
            if (icon.GetComponent<Image>() is { } image) image.Color = new Color(1f, 1f, 1f, 0f);
        }
        text = entry.StepTextID;
        GameObject.SetActive(true);
    }

    private void Reset()
    {
        animaitonSequence.Kill();
        animaitonSequence = Tweens.Sequence().SetLink(this);
        if (iconContainer != null) iconContainer.AnchoredPosition = new Vector2(0f, iconStartEndOffset.X);
        offset = HiddenOffset;
        foreach (var m in materials) m.SetFloat(RibbonOffset, HiddenOffset);
    }

    private void Show()
    {
        var sequence = animaitonSequence;
        AddAll(sequence, RibbonOffset, 0f, ribbonAppearanceSpeed, Ease.OutSine);
        AddAll(sequence, WavesPower, ShownWaves, ribbonWindAppearanceSpeed, Ease.InSine);
        sequence.AppendInterval(textTimeDelay);
        typewriter?.StartDisappearingText();
        AddAll(sequence, RibbonOffset, 2f, ribbonAppearanceSpeed, Ease.InSine);
        foreach (var m in materials)
            sequence.Join(MaterialTween(m, WavesPower, 0f, ribbonWindAppearanceSpeed).SetEase(Ease.OutSine));
        sequence.OnComplete(() =>
        {
            GameObject.SetActive(false);
            OnDissapear?.Invoke();
        });

        if (textRoutine != null) StopRoutine(textRoutine);
        textRoutine = StartRoutine(CaptionAndIcon());
    }

    // The first material's tween goes after what is there; the others join it so that all move together.
    private void AddAll(Tween sequence, int property, float to, float duration, Ease ease)
    {
        for (int i = 0; i < materials.Count; i++)
        {
            var t = MaterialTween(materials[i], property, to, duration).SetEase(ease);
            if (i == 0) sequence.Append(t);
            else sequence.Join(t);
        }
    }

    private static Tween MaterialTween(Material m, int property, float to, float duration) =>
        Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration);

    private IEnumerator CaptionAndIcon()
    {
        yield return new WaitSeconds(ribbonAppearanceSpeed * 0.25f);
        var image = icon.IsAlive() ? icon!.GetComponent<Image>() : null;
        image?.TweenFade(1f, iconAnimationDuration).SetLink(this);
        typewriter?.ShowText(text);
        // The caption stays as long as the band is fully in: a band without its caption reads as broken.
        yield return new WaitSeconds(ribbonAppearanceSpeed * 0.75f + ribbonWindAppearanceSpeed + textTimeDelay);
        typewriter?.StartDisappearingText();
        if (image.IsAlive()) image!.TweenFade(0f, iconAnimationDuration).SetLink(this);
    }
}
