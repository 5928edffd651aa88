using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the controls: an interactable flag (also switched off by canvas groups) and a look for the
/// normal, pressed and disabled states: a tint on the target graphic, optionally a pressed sprite and
/// a pair of objects swapped between the normal and the pressed state.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _target;
    private Sprite? _normalSprite;
    private int _look = -1;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target.IsAlive() ? _target : _target = GetComponent<Graphic>();
        set => _target = value;
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Shown on the target image while pressed, when set.</summary>
    public Sprite? PressedSprite { get; set; }
    /// <summary>Active in the normal state (and disabled), when set.</summary>
    public GameObject? NormalLook { get; set; }
    /// <summary>Active in the pressed state, when set.</summary>
    public GameObject? PressedLook { get; set; }

    public bool IsPressed { get; private set; }

    public bool IsInteractable() =>
        Interactable && IsActiveAndEnabled && (InterfaceSystem.For(Host)?.IsGroupInteractable(this) ?? true);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyLook();
    }

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyLook();
    }

    protected override void LateUpdate() => ApplyLook();

    /// <summary>Shows the current state (0 normal, 1 pressed, 2 disabled); cheap when nothing changed.</summary>
    protected void ApplyLook()
    {
        bool interactable = IsInteractable();
        int look = !interactable ? 2 : IsPressed ? 1 : 0;
        if (look == _look) return;
        _look = look;
        var target = TargetGraphic;
        if (target != null) target.Tint = look switch { 1 => PressedColor, 2 => DisabledColor, _ => NormalColor };
        if (PressedSprite != null && target is Image image)
        {
            if (look == 1)
            {
                if (!ReferenceEquals(image.Sprite, PressedSprite)) _normalSprite = image.Sprite;
                image.Sprite = PressedSprite;
            }
            else if (ReferenceEquals(image.Sprite, PressedSprite)) image.Sprite = _normalSprite;
        }
        if (NormalLook != null && NormalLook.ActiveSelf != (look != 1)) NormalLook.SetActive(look != 1);
        if (PressedLook != null && PressedLook.ActiveSelf != (look == 1)) PressedLook.SetActive(look == 1);
    }
}

/// <summary>A control that runs the operations bound to <see cref="OnClick"/> when clicked.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>An on/off switch. A click flips it; <see cref="OnValueChanged"/> hears every change.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }
    /// <summary>Shown while off, when set.</summary>
    public Graphic? OffGraphic { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    private void ShowState()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
        if (OffGraphic != null) OffGraphic.Enabled = !_isOn;
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging
/// along the slider. The fill rectangle spans from the start to the value and the handle sits on it
/// (both are children of an area, usually the slider itself).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min, _max = 1f, _value;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathx.InverseLerp(_min, _max, _value);
        set => Value = Mathx.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Mathx.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private RectTransform Area =>
        HandleRect?.ParentRectTransform ?? FillRect?.ParentRectTransform ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = Area;
        if (!area.ScreenPointToLocalPoint(screenPoint, out var local)) return;
        var r = area.Rect;
        float n = Vertical
            ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0f)
            : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0f);
        n = Mathx.Clamp01(n);
        NormalizedValue = Reversed ? 1f - n : n;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        float a = Reversed ? 1f - n : n;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Vertical) { if (Reversed) min.Y = a; else max.Y = a; }
            else { if (Reversed) min.X = a; else max.X = a; }
            if (FillRect.AnchorMin != min) FillRect.AnchorMin = min;
            if (FillRect.AnchorMax != max) FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vertical ? new Vector2(0, a) : new Vector2(a, 0);
            var max = Vertical ? new Vector2(1, a) : new Vector2(a, 1);
            if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
            if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
        }
    }
}

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
}

/// <summary>
/// A one-line text entry. A click focuses it; typed characters go in (filtered by
/// <see cref="ContentType"/> and <see cref="CharacterLimit"/>), Backspace removes the last one, Enter
/// submits the string, Escape or a press elsewhere ends the edit keeping the text.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    private string _text = "";

    public Label? TextComponent { get; set; }
    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Graphic? Placeholder { get; set; }
    public ContentType ContentType { get; set; }
    /// <summary>Most characters the field takes; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            Show();
            OnValueChanged.Invoke(_text);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            InterfaceSystem.For(Host)?.Unfocus(this);
            FinishEdit(submit: false);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) InterfaceSystem.For(Host)?.Focus(this);
    }

    /// <summary>Focuses the field as a click would.</summary>
    public void Focus() => InterfaceSystem.For(Host)?.Focus(this);

    internal void BeginEdit()
    {
        IsFocused = true;
        Show();
    }

    internal void FinishEdit(bool submit)
    {
        if (!IsFocused) return;
        IsFocused = false;
        Show();
        OnEndEdit.Invoke(_text);
        if (submit) OnSubmit.Invoke(_text);
    }

    internal void Type(char c)
    {
        if (char.IsControl(c) || !Accepts(c)) return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        Text = _text + c;
    }

    internal void Backspace()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(_text[cut])) cut--;
        Text = _text[..cut];
    }

    private bool Accepts(char c) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0) || (c == '.' && !_text.Contains('.')),
        _ => true,
    };

    private void Show()
    {
        if (TextComponent != null) TextComponent.Text = IsFocused ? _text + "|" : _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }
}
