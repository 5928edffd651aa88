using Engine;

namespace _GameData_.Scripts.UI.ProgressBar;

/// <summary>The two-channel bar: a bright main channel and a dimmer second one, drawn by its material.</summary>
public class ProgressBar : ProportionDependable
{
    public static readonly int Progress = Shader.PropertyToID("_Progress");
    public static readonly int SubProgress = Shader.PropertyToID("_SubProgress");

    protected override void Start() => SetProportions();

    public void SetProgress(float value) => Target?.Material?.SetFloat(Progress, value);

    public void SetSubProgress(float value) => Target?.Material?.SetFloat(SubProgress, value);

    public float ShownProgress => Target?.Material?.GetFloat(Progress) ?? 0f;

    public float ShownSubProgress => Target?.Material?.GetFloat(SubProgress) ?? 0f;
}
