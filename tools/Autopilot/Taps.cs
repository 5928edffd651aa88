using System.Numerics;
using Engine;

namespace Renovate.Autopilot;

/// <summary>A finger that taps interface elements through the pointer routing: down one frame, up the next.</summary>
public sealed class Taps
{
    public const int FingerId = 3;

    private readonly GameHost _host;
    private Vector2? _upAt;

    public Taps(GameHost host) => _host = host;

    /// <summary>A tap is half done: the finger is down and lifts on the next <see cref="Tick"/>.</summary>
    public bool Busy => _upAt != null;

    /// <summary>Puts the finger down on the element; it lifts on the next tick.</summary>
    public void Tap(GameObject element) => Tap(Centre(element));

    public void Tap(Vector2 at)
    {
        _host.GetSystem<InterfaceSystem>().SetFinger(FingerId, at, true);
        _upAt = at;
    }

    /// <summary>Lifts a finger put down last frame; true when it did.</summary>
    public bool Tick()
    {
        if (_upAt is not { } at) return false;
        _host.GetSystem<InterfaceSystem>().SetFinger(FingerId, at, false);
        _upAt = null;
        return true;
    }

    /// <summary>The screen point at the centre of an interface element.</summary>
    public static Vector2 Centre(GameObject element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        (element.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{element.Name} is not an interface element.")).GetWorldCorners(corners);
        return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) * 0.5f;
    }
}
