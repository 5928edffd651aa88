using Engine;

namespace Game.Tests.Support;

/// <summary>A headless backend that sets keys at the start of the coming frames, as a keyboard would between frames.</summary>
public sealed class KeyScript : IBackend
{
    public readonly Queue<Action<InputState>> Pending = new();
    public void BeginFrame(GameHost host) { if (Pending.TryDequeue(out var a)) a(host.Input); }
    public void Draw(GameHost host) { }
    public bool CloseRequested => false;
    public void Dispose() { }

    /// <summary>A key down for one frame and up again on the next.</summary>
    public void Press(HeadlessHost host, Key key)
    {
        Pending.Enqueue(i => i.SetKey(key, true));
        Pending.Enqueue(i => i.SetKey(key, false));
        host.Step(2);
    }
}
