namespace Engine;

/// <summary>Window, input, drawing and audio of a platform. Tests use <see cref="NullBackend"/>.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Polls the platform and writes this frame's input into <c>host.Input</c>.</summary>
    void BeginFrame(GameHost host);
    /// <summary>Draws the 3D views, then the interface.</summary>
    void Draw(GameHost host);
    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }
}

/// <summary>No window, no sound: input stays as tests set it.</summary>
public sealed class NullBackend : IBackend
{
    public static readonly NullBackend Instance = new();
    public void BeginFrame(GameHost host) { }
    public void Draw(GameHost host) { }
    public bool CloseRequested => false;
    public void Dispose() { }
}
