/*
 * Computes the scale for an upgrade step and either applies it at once or animates it through two
 * chained tweens while a third drives the shine on the materials. Material values are set before
 * the tweens and put back when the second scale tween completes. SetBlink uses the same blink
 * property for the power warning.
 */
using System.Numerics;
using Engine;

namespace _GameData_.Scripts.Entities.Items.Interfaces;

/// <summary>
/// The scale an upgrade step gives an instrument or the vacuum cleaner, and the bounce that shows
/// an upgrade: overshoot by half, settle, while the materials play the upgrade shine.
/// </summary>
public static class UpgradeBounce
{
    private static readonly int Rate = Shader.PropertyToID("_Rate");
    private static readonly int IsBlink = Shader.PropertyToID("_IsBlink");
    private static readonly int IsUpgrade = Shader.PropertyToID("_IsUpgrade");
    private static readonly int ColorFirst = Shader.PropertyToID("_ColorFirst");
    private static readonly int Progress = Shader.PropertyToID("_Progress");

    /// <summary>
    /// Linear in the step: origin 1, 0.1 per step and step 2 give 1.2.
    /// </summary>
    public static Vector3 Target(Vector3 origin, Vector3 perStep, int step) => origin + perStep * step;

    public static void Play(Transform target, Vector3 origin, Vector3 perStep, int step, bool bounce, IReadOnlyList<MeshRenderer> renderers, EngineObject link)
    {
        var end = Target(origin, perStep, step);
        if (!bounce)
        {
            target.LocalScale = end;
            return;
        }
        ForMaterials(renderers, m =>
        {
            m.SetFloat(Rate, 5f);
            m.SetFloat(IsBlink, 1f);
            m.SetFloat(IsUpgrade, 1f);
            m.SetColor(ColorFirst, Color.White);
        });
        // Stops an earlier bounce on this transform, so that two tweens do not write its scale at
        // once.
        target.KillTweens();
        // Only the added part is enlarged by half: for origin 1, 0.1 per step and step 2 it grows
        // to 1.3, then settles at 1.2. At step 0 there is no overshoot.
        target.TweenScale(origin + perStep * step * 1.5f, 0.25f).SetEase(Ease.InOutSine).SetLink(link).OnComplete(() =>
            target.TweenScale(end, 0.2f).SetLink(link).OnComplete(() => ForMaterials(renderers, m =>
            {
                m.SetFloat(IsUpgrade, 0f);
                m.SetFloat(Rate, 15f);
                m.SetFloat(IsBlink, 0f);
                m.SetColor(ColorFirst, Color.Red);
            })));
        // Lasts 0.45 s, the sum of the 0.25 s growth and the 0.2 s settling, so the shine spans
        // both.
        Tweens.Float(0f, 1f, 0.45f, v => ForMaterials(renderers, m => m.SetFloat(Progress, v))).SetEase(Ease.InOutSine).SetLink(link);
    }

    /// <summary>Sets the blink flag on every material of the renderers.</summary>
    public static void SetBlink(IReadOnlyList<MeshRenderer> renderers, bool on) => ForMaterials(renderers, m => m.SetFloat(IsBlink, on ? 1f : 0f));

    private static void ForMaterials(IReadOnlyList<MeshRenderer> renderers, Action<Material> set)
    {
        foreach (var r in renderers)
        {
            // Renderers destroyed while a tween is still running are skipped, since the callbacks
            // come back here on later frames.
            if (!r.IsAlive()) continue;
            foreach (var m in r.Materials)
                if (m != null) set(m);
        }
    }
}
