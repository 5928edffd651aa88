/*
 * Drives the ring's visuals through shader floats on two materials and through the scale of a
 * label. Setup fetches the materials and writes the resting values, so it must come first; Start
 * runs it, and Activate, Deactivate and DemoAnimation call it themselves. Showing and hiding share
 * one tween handle, so a new one cancels the other, while ResetLine keeps its own handle and can
 * run beside them. Fill writes progress directly, without a tween.
 */
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The look of a zone's ring: a solid circle whose fill and line radius are shader values, a hashed
/// outline revealed by an offset, and a label that grows while the zone is shown.
/// </summary>
public class ZoneController : Component
{
    public static readonly int HashLinesOffset = Shader.PropertyToID("_Offset");
    public static readonly int CircleFillValue = Shader.PropertyToID("_FillValue");
    public static readonly int CircleRadiusValue = Shader.PropertyToID("_Radius");

    public Material? circleLineMaterial;
    public Material? hashedLineMaterial;
    public MeshRenderer? circleLine;
    public MeshRenderer? hashedLine;
    public WorldText? text;
    /// <summary>
    /// X is the label's scale while hidden, Y its scale while shown.
    /// </summary>
    public Vector2 textScaleStartEnd = new(0.9f, 1f);
    public float activationDuration = 1f;
    public float fillingDuration = 3f;
    /// <summary>
    /// Line radius of the visible ring; ResetLine takes it down to 0 and Activate puts this value
    /// back.
    /// </summary>
    public float circleRadius = 0.05f;
    [NonSerialized] private Tween animationSequence;
    [NonSerialized] private Tween animationLineSequence;
    [NonSerialized] private bool setUp;

    protected override void Start() => Setup();

    /// <summary>Own material instances, outline hidden, ring empty, label small.</summary>
    public void Setup()
    {
        // A zone may be activated before Start; a second run would wipe the fill and outline
        // already on show.
        if (setUp) return;
        setUp = true;
        if (circleLine != null)
        {
            circleLineMaterial = circleLine.Material;
            circleLineMaterial?.SetFloat(CircleFillValue, 0f);
            circleLineMaterial?.SetFloat(CircleRadiusValue, circleRadius);
        }
        if (hashedLine != null)
        {
            hashedLineMaterial = hashedLine.Material;
            hashedLineMaterial?.SetFloat(HashLinesOffset, 0f);
        }
        if (text != null) text.Transform.LocalScale = new Vector3(textScaleStartEnd.X);
    }

    /// <summary>
    /// Starts from the material's present value, so a hide that interrupts a show at 0.4 runs from
    /// 0.4 to 0, over the full time. Without a material, an empty tween of the same length keeps
    /// the sequence's timing.
    /// </summary>
    private Tween To(Material? material, int id, float to, float seconds) =>
        material == null
            ? Tweens.Float(0f, 0f, seconds, static _ => { })
            : Tweens.To(() => material.GetFloat(id), v => material.SetFloat(id, v), to, seconds);

    private Tween LabelTo(float scale, float seconds) =>
        text != null ? text.Transform.TweenScale(scale, seconds) : Tweens.Float(0f, 0f, seconds, static _ => { });

    /// <summary>Shows the outline and grows the label.</summary>
    public void Activate()
    {
        Setup();
        animationSequence.Kill();
        // A finished ResetLine left the radius at 0, so the line needs it back before the ring can
        // fill again.
        circleLineMaterial?.SetFloat(CircleRadiusValue, circleRadius);
        animationSequence = Tweens.Sequence().SetLink(this)
            .Append(To(hashedLineMaterial, HashLinesOffset, 1f, activationDuration).SetEase(Ease.InOutSine))
            .Join(LabelTo(textScaleStartEnd.Y, activationDuration).SetEase(Ease.InOutSine));
    }

    /// <summary>Hides the outline and shrinks the label.</summary>
    public void Deactivate()
    {
        Setup();
        animationSequence.Kill();
        animationSequence = Tweens.Sequence().SetLink(this)
            .Append(To(hashedLineMaterial, HashLinesOffset, 0f, activationDuration).SetEase(Ease.InOutSine))
            .Join(LabelTo(textScaleStartEnd.X, activationDuration).SetEase(Ease.InOutSine));
    }

    /// <summary>
    /// The value goes in unclamped, 0 for empty and 1 for full; call it after Setup, which writes
    /// 0.
    /// </summary>
    public void Fill(float value) => circleLineMaterial?.SetFloat(CircleFillValue, value);

    /// <summary>Draws the circle's line in; the fill clears only once that has finished.</summary>
    public void ResetLine()
    {
        animationLineSequence.Kill();
        animationLineSequence = Tweens.Sequence().SetLink(this)
            .Append(To(circleLineMaterial, CircleRadiusValue, 0f, activationDuration).SetEase(Ease.InSine))
            .OnComplete(() => circleLineMaterial?.SetFloat(CircleFillValue, 0f));
    }

    /// <summary>An endless demonstration of show, fill, reset and hide, for scene use.</summary>
    public Routine DemoCoroutine() => StartRoutine(Demo());

    private IEnumerator Demo()
    {
        while (true)
        {
            Activate();
            yield return new WaitSeconds(activationDuration);
            // The floor of 0.001 avoids a division by zero when fillingDuration is 0. At 3 seconds
            // and a frame of 0.02, v grows by about 0.0067 a frame.
            for (float v = 0f; v < 1f; v += Time.DeltaTime / Math.Max(fillingDuration, 1e-3f))
            {
                Fill(v);
                yield return null;
            }
            // The loop ends at or past 1 without drawing it, so the full ring is written here.
            Fill(1f);
            yield return new WaitSeconds(0.25f);
            ResetLine();
            yield return new WaitSeconds(activationDuration);
            yield return new WaitSeconds(0.25f);
            Deactivate();
            yield return new WaitSeconds(activationDuration);
            yield return new WaitSeconds(0.25f);
        }
    }

    /// <summary>The same cycle as one endless tween sequence.</summary>
    public Tween DemoAnimation()
    {
        Setup();
        // With the default times one round takes 1 + 3 + 0.25 + 1 + 0.5 = 5.75 seconds. The
        // outline and the line radius go down together here, whereas Demo waits for ResetLine
        // before it hides the outline.
        return Tweens.Sequence().SetLink(this)
            .Append(To(hashedLineMaterial, HashLinesOffset, 1f, activationDuration))
            .AppendCallback(() => circleLineMaterial?.SetFloat(CircleRadiusValue, circleRadius))
            .Append(To(circleLineMaterial, CircleFillValue, 1f, fillingDuration))
            .AppendInterval(0.25f)
            .Append(To(hashedLineMaterial, HashLinesOffset, 0f, activationDuration))
            .Join(To(circleLineMaterial, CircleRadiusValue, 0f, activationDuration))
            .AppendInterval(0.5f)
            .SetLoops(-1);
    }
}
