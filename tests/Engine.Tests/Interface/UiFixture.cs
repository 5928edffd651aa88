using System.Numerics;
using Engine;

namespace Engine.Tests.Interface;

/// <summary>A backend that applies scripted input at the start of the next frame, as a window would.</summary>
internal sealed class InputScript : IBackend
{
    private readonly List<Action<InputState>> _pending = new();
    public void Next(Action<InputState> change) => _pending.Add(change);
    public void BeginFrame(GameHost host)
    {
        foreach (var a in _pending) a(host.Input);
        _pending.Clear();
    }
    public void Draw(GameHost host) { }
    public bool CloseRequested => false;
    public void Dispose() { }
}

/// <summary>A headless host with a 540 x 960 window and a mouse driven in screen pixels (origin bottom left).</summary>
public abstract class UiFixture : IDisposable
{
    private readonly InputScript _input = new();
    internal readonly HeadlessHost Host;

    protected UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(backend: _input);
        Resize(width, height);
    }

    public void Dispose() => Host.Dispose();

    protected InterfaceSystem System => Host.GetSystem<InterfaceSystem>();

    protected void Resize(int width, int height)
    {
        Host.Input.WindowWidth = width;
        Host.Input.WindowHeight = height;
    }

    private Vector2 ToWindow(Vector2 screen) => new(screen.X, Host.Input.WindowHeight - screen.Y);

    protected void Press(Vector2 screen)
    {
        _input.Next(i => { i.MousePosition = ToWindow(screen); i.SetMouseButton(MouseButton.Left, true); });
        Host.Step();
    }

    protected void MoveTo(Vector2 screen)
    {
        _input.Next(i => i.MousePosition = ToWindow(screen));
        Host.Step();
    }

    protected void Release()
    {
        _input.Next(i => i.SetMouseButton(MouseButton.Left, false));
        Host.Step();
    }

    protected void Click(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    protected void Keys(Action<InputState> change)
    {
        _input.Next(change);
        Host.Step();
    }

    /// <summary>A canvas with one full-screen element as the usual root of test widgets.</summary>
    protected Canvas NewCanvas(int sortingOrder = 0)
    {
        var canvas = Ui.Canvas("Canvas", sortingOrder);
        return canvas;
    }

    /// <summary>An image placed by its centre in reference units from the canvas centre.</summary>
    protected static Image Box(string name, Component parent, Vector2 center, Vector2 size)
    {
        var image = Ui.Image(name, parent, Color.White);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), center, size);
        return image;
    }

    /// <summary>Screen point of a reference-unit offset from the canvas centre (scale 0.5 at 540 x 960).</summary>
    protected Vector2 Screen(Vector2 fromCenter)
    {
        var s = Canvas.ComputeScale(new Vector2(Host.Input.WindowWidth, Host.Input.WindowHeight), Canvas.DefaultReferenceResolution, 0.5f);
        return new Vector2(Host.Input.WindowWidth, Host.Input.WindowHeight) * 0.5f + fromCenter * s;
    }
}

/// <summary>Writes every pointer event it gets into a journal.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<(Vector2 Position, Vector2 Press, Vector2 Delta)> Drags = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e)
    {
        Events.Add("drag");
        Drags.Add((e.Position, e.PressPosition, e.Delta));
    }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
