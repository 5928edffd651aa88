namespace Engine.Raylib;

public partial class RaylibBackend
{
    private InterfaceRenderer? _interface;

    /// <summary>Draws the interface over the 3D views.</summary>
    partial void DrawInterface(GameHost host) => (_interface ??= new InterfaceRenderer(FontPath, Gpu)).Draw(host);
}
