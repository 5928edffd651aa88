using Engine;

namespace Common;

/// <summary>
/// A marker the scene editor draws as an icon. The running game draws no gizmos: the component only
/// carries its settings, and scripts may look for it as a marker.
/// </summary>
public sealed class Icon_Gizmo : Component
{
    public string icon_Name = "PelloricLogo.png";
    public bool alwaysVisible = true;
}

/// <summary>A marker the scene editor draws as a wire sphere; the running game only keeps its settings.</summary>
public sealed class WireSphere_Gizmo : Component
{
    public Color color = new(0.2f, 0.3f, 1f, 1f);
    public float radius = 1f;
    public bool alwaysVisible = true;
}
