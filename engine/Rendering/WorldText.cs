using System.Numerics;

namespace Engine;

public enum TextAnchor { Left, Center, Right }

/// <summary>A text label placed in the world (zone labels, floating numbers), drawn facing the viewer.</summary>
public sealed class WorldText : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set { text = value ?? ""; Version++; }
    }

    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units at scale 1.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public TextAnchor Alignment { get; set; } = TextAnchor.Center;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Grows when the text changes (the backend caches drawn strings by it).</summary>
    public int Version { get; private set; }

    /// <summary>World height of a line, with the object's scale.</summary>
    public float WorldHeight => CharacterSize * Transform.LossyScale.Y;

    public Vector3 Position => Transform.Position;

    protected override void OnEnable() => Host?.GetSystem<RenderingSystem>().Add(this);
    protected override void OnDisable() => Host?.GetSystem<RenderingSystem>().Remove(this);
}
