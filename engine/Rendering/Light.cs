using System.Numerics;

namespace Engine;

public enum LightShadows { None, Hard, Soft }

/// <summary>The sun: a directional light shining along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f, 1f);
    public float Intensity { get; set; } = 1f;
    /// <summary>Shadows are drawn only when this is not None and the quality level allows them.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.Hard;
    public float ShadowStrength { get; set; } = 0.6f;

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Host?.GetSystem<RenderingSystem>().Add(this);
    protected override void OnDisable() => Host?.GetSystem<RenderingSystem>().Remove(this);
}
