using System.Numerics;
using Engine;

namespace _GameData_.Scripts.UI.ProgressBar;

/// <summary>An endless breathing scale between <see cref="down"/> and <see cref="up"/>, passed on along a chain.</summary>
public class BounceEffect : Component
{
    public Vector3 up = new(1.1f);
    public float durationUp = 0.4f;
    public Vector3 down = new(0.9f);
    public float durationDown = 0.4f;
    public Ease ease = Ease.InOutSine;
    public BounceEffect? child;
    [NonSerialized] public Tween tween;

    /// <summary>Starts the bounce here and on every element of the chain.</summary>
    public void Bounce()
    {
        // A chain that loops back on itself would never end.
        var seen = new HashSet<BounceEffect>();
        for (var e = this; e != null && seen.Add(e); e = e.child) e.Down();
    }

    public void Down()
    {
        tween.Kill();
        tween = Transform.TweenScale(down, durationDown).SetEase(ease).SetLink(GameObject).OnComplete(Up);
    }

    public void Up()
    {
        tween.Kill();
        tween = Transform.TweenScale(up, durationUp).SetEase(ease).SetLink(GameObject).OnComplete(Down);
    }

    protected override void OnDisable() => tween.Kill();
}
