using System.Numerics;

namespace Engine;

/// <summary>
/// Stand-in for a 2D skeletal animation: named animations with durations, played once or looping;
/// the object squashes and sways a little while one plays so it reads as alive.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    private readonly Dictionary<string, float> durations = new(StringComparer.Ordinal);
    private Vector3 restScale = Vector3.One;
    private bool hasRest;

    public string? CurrentAnimation { get; private set; }
    public bool Loop { get; private set; }
    public float AnimationTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public bool IsPlaying { get; private set; }

    /// <summary>Raised when a one-shot animation ends, or a looping one completes a pass.</summary>
    public event Action<SkeletonAnimation, string>? Complete;

    public IReadOnlyCollection<string> AnimationNames => durations.Keys;

    public void AddAnimation(string name, float duration)
    {
        if (duration <= 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "An animation lasts more than 0 s.");
        durations[name] = duration;
    }

    public bool HasAnimation(string name) => durations.ContainsKey(name);

    /// <summary>Starts a named animation from its beginning; an unknown name logs a warning and plays nothing.</summary>
    public void Play(string name, bool loop)
    {
        if (!durations.ContainsKey(name))
        {
            Debug.LogWarning($"'{GameObject.Name}' has no animation '{name}'.", this);
            return;
        }
        if (!hasRest) { restScale = Transform.LocalScale; hasRest = true; }
        CurrentAnimation = name;
        Loop = loop;
        AnimationTime = 0f;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        if (hasRest) Transform.LocalScale = restScale;
    }

    protected override void Update()
    {
        if (!IsPlaying || CurrentAnimation is null) return;
        float duration = durations[CurrentAnimation];
        AnimationTime += Time.DeltaTime * TimeScale;
        if (AnimationTime >= duration)
        {
            if (Loop)
            {
                AnimationTime %= duration;
                Complete?.Invoke(this, CurrentAnimation);
            }
            else
            {
                AnimationTime = duration;
                IsPlaying = false;
                Transform.LocalScale = restScale;
                Complete?.Invoke(this, CurrentAnimation);
                return;
            }
        }
        float s = MathF.Sin(AnimationTime / duration * MathF.Tau);
        Transform.LocalScale = restScale * new Vector3(1f - 0.03f * s, 1f + 0.03f * s, 1f);
    }
}
