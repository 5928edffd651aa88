using System.Numerics;

namespace Engine;

public enum JoystickType
{
    /// <summary>The stick stays where it was placed.</summary>
    Fixed,
    /// <summary>The stick appears where the finger goes down and stays there while it is held.</summary>
    Floating,
    /// <summary>Like floating, and the stick follows a finger that pulls beyond its edge.</summary>
    Dynamic,
}

/// <summary>
/// The on-screen joystick. Put it on a pointer-target element covering the area that takes the finger;
/// <see cref="Background"/> is a child of it and <see cref="Handle"/> a child of the background.
/// Axes are in [-1, 1]: from the finger while the stick is pressed, else from the keyboard (WASD and
/// the arrow keys) while the joystick is active and no text field is being edited.
/// </summary>
public sealed class VariableJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _input;
    // Shown again while the finger that held it is still down: its next move takes the stick up again.
    private bool _resumeOnDrag;

    public RectTransform? Background { get; set; }
    public RectTransform? Handle { get; set; }
    private JoystickType _type = JoystickType.Floating;

    /// <summary>Switching to the fixed kind shows the background; to the others hides it until a finger goes down.</summary>
    public JoystickType Type
    {
        get => _type;
        set
        {
            _type = value;
            if (value == JoystickType.Fixed) Background?.GameObject.SetActive(true);
            else if (!IsPressed) HideBackground();
        }
    }
    /// <summary>How far the handle travels, in background radii.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Input magnitudes below this read as zero.</summary>
    public float DeadZone { get; set; }
    /// <summary>Dynamic kind: the stick follows beyond this many radii.</summary>
    public float MoveThreshold { get; set; } = 1f;
    /// <summary>Let the keyboard steer while no finger holds the stick.</summary>
    public bool KeyboardSource { get; set; } = true;

    /// <summary>A finger holds the stick.</summary>
    public bool IsPressed { get; private set; }

    public Vector2 Direction
    {
        get
        {
            if (IsPressed) return _input;
            // Keys typed into a text field do not steer.
            if (KeyboardSource && IsActiveAndEnabled && Host is { } host && host.FindSystem<InterfaceSystem>()?.FocusedField == null)
                return TouchInput.KeyboardAxes(host.Input);
            return Vector2.Zero;
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    protected override void Start()
    {
        if (Type != JoystickType.Fixed) HideBackground();
    }

    protected override void OnDisable() => ResetJS();

    protected override void OnEnable() => _resumeOnDrag = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        _resumeOnDrag = false;
        if (Type != JoystickType.Fixed && Background != null)
        {
            Background.AnchoredPosition = Background.ScreenPointToAnchoredPosition(eventData.Position);
            Background.GameObject.SetActive(true);
        }
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // A finger held through the stick's hiding (a fence show, a menu) steers again from where it is now.
        if (!IsPressed && _resumeOnDrag && Background != null)
        {
            OnPointerDown(eventData);
            return;
        }
        if (!IsPressed || Background == null) return;
        var center = Background.Transform.Position;
        float radius = Background.Rect.Width * 0.5f * Background.Transform.LossyScale.X;
        if (radius <= 0f) return;
        var offset = (eventData.Position - new Vector2(center.X, center.Y)) / radius;
        float magnitude = offset.Length();

        if (Type == JoystickType.Dynamic && magnitude > MoveThreshold)
        {
            var pull = offset / magnitude * (magnitude - MoveThreshold) * radius;
            var parentScale = Background.Transform.Parent?.LossyScale.X ?? 1f;
            Background.AnchoredPosition += pull / (parentScale == 0 ? 1f : parentScale);
        }

        if (magnitude <= DeadZone) _input = Vector2.Zero;
        else _input = magnitude > 1f ? offset / magnitude : offset;

        if (Handle != null) Handle.AnchoredPosition = _input * (Background.Rect.Width * 0.5f) * HandleRange;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _resumeOnDrag = false;
        ResetJS();
    }

    /// <summary>
    /// Releases the stick: the pressed flag is cleared, the background hidden unless the joystick is of
    /// the fixed kind, and input and handle return to zero.
    /// </summary>
    public void ResetJS()
    {
        IsPressed = false;
        if (Type != JoystickType.Fixed) HideBackground();
        _input = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
    }

    public void HideBackground()
    {
        if (Background != null && Background.GameObject.ActiveSelf) Background.GameObject.SetActive(false);
    }
}
