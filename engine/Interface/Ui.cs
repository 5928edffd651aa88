/*
 * Builds interface objects from code: each method creates a GameObject, adds and sets up its
 * components, and returns the one the caller is likely to go on with. Apart from canvases, every
 * object starts in Element, which hangs it under the given parent; Add puts one component on top,
 * and Image and Label set that component up. The composite controls assemble their parts from
 * these, then add the control component to their outermost object and hand it references to the
 * parts. Where a method sets no size or place on its outermost object, that is left to the caller.
 */
using System.Numerics;

namespace Engine;

/// <summary>Short hands for scene builders: canvases and ready-made elements under a parent.</summary>
public static class Ui
{
    /// <summary>
    /// Takes no parent, unlike the other methods; the canvas it returns can be passed to them as
    /// the parent.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element under a parent (centred, 100 x 100 until placed).</summary>
    public static RectTransform Element(string name, Component parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The element already has its RectTransform when T is added, and both sit on the same object,
    /// so the caller can place the result through it.
    /// </summary>
    public static T Add<T>(string name, Component parent) where T : Component, new() =>
        Element(name, parent).GameObject.AddComponent<T>();

    /// <summary>
    /// A sprite with any non-zero border switches the image to sliced drawing; without a sprite, or
    /// with an all-zero border, the image keeps its default type.
    /// </summary>
    public static Image Image(string name, Component parent, Color color, Sprite? sprite = null)
    {
        var image = Add<Image>(name, parent);
        image.Color = color;
        image.Sprite = sprite;
        if (sprite != null && sprite.Border != Vector4.Zero) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// Color.White is not; null therefore means white.
    /// </summary>
    public static Label Label(string name, Component parent, string text, float fontSize = 40f, Color? color = null)
    {
        var label = Add<Label>(name, parent);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>A button with a background image and a centred caption filling it.</summary>
    public static Button Button(string name, Component parent, string caption, Color color, Sprite? sprite = null, Action? onClick = null)
    {
        var image = Image(name, parent, color, sprite);
        // The button shares the background's object, so moving or sizing that object's rectangle
        // carries the caption, a child inset by 10 on each side, along with it.
        var button = image.GameObject.AddComponent<Button>();
        var label = Label("Caption", image, caption);
        label.RectTransform.Stretch(10, 10, 10, 10);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a box with a check mark and a caption to its right.</summary>
    public static Toggle Toggle(string name, Component parent, string caption, bool isOn, Sprite? box = null, Sprite? check = null)
    {
        var root = Element(name, parent);
        root.SizeDelta = new Vector2(400, 90);
        var background = Image("Box", root, Color.White, box);
        // Centred 45 from the left edge and 80 wide, the box covers 5 to 85; the caption's left
        // inset of 100 below leaves a gap of 15. The 90 high root leaves 5 above and below.
        background.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(80, 80));
        // The mark is a child of the box, so the inset of 10 makes it 60 x 60 inside the 80 x 80
        // box.
        var mark = Image("Check", background, new Color(0.2f, 0.7f, 0.3f), check);
        mark.RectTransform.Stretch(10, 10, 10, 10);
        var label = Label("Caption", root, caption, 40f);
        label.Alignment = LabelAlignment.MiddleLeft;
        label.RectTransform.Stretch(100, 0, 0, 0);
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = mark;
        // Set once the check mark is assigned, and through the setter that does not notify, since
        // a starting state is not a change.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: track, fill and handle.</summary>
    public static Slider Slider(string name, Component parent, float min, float max, float value, Sprite? round = null)
    {
        var track = Image(name, parent, new Color(0.2f, 0.2f, 0.25f), round);
        track.RectTransform.SizeDelta = new Vector2(500, 40);
        var fill = Image("Fill", track, new Color(0.3f, 0.6f, 1f), round);
        // The fill is decoration and is no pointer target, so it does not take presses meant for
        // the track beneath it.
        fill.RaycastTarget = false;
        var handle = Image("Handle", track, Color.White, round);
        handle.RectTransform.SizeDelta = new Vector2(60, 0);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Clears the 100 x 100 size every new element starts with, so that it does not add to the
        // extent the fill gets from its anchors.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        // The limits go in before the value, so a start of 50 in a range of 0 to 100 meets the
        // final range and not the slider's defaults.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static TextField TextField(string name, Component parent, string placeholder, ContentType contentType = ContentType.Standard)
    {
        var background = Image(name, parent, new Color(1, 1, 1, 0.9f));
        background.RectTransform.SizeDelta = new Vector2(400, 80);
        var text = Label("Text", background, "", 40f, Color.Black);
        text.Alignment = LabelAlignment.MiddleLeft;
        text.RectTransform.Stretch(16, 0, 16, 0);
        var hint = Label("Placeholder", background, placeholder, 40f, new Color(0, 0, 0, 0.4f));
        hint.Alignment = LabelAlignment.MiddleLeft;
        // Same insets, alignment and font size as the text, so the hint appears exactly where
        // typed characters will.
        hint.RectTransform.Stretch(16, 0, 16, 0);
        var field = background.GameObject.AddComponent<TextField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = contentType;
        return field;
    }

    /// <summary>
    /// A joystick taking the finger anywhere in its area (an invisible pointer target), with a ring
    /// background and a knob.
    /// </summary>
    public static VariableJoystick Joystick(string name, Component parent, JoystickType type, Sprite? ring = null, Sprite? knob = null, float diameter = 300f)
    {
        // Fully transparent but still a pointer target, while ring and knob are switched off as
        // targets below. The area gets no size here, so the caller must place it to cover the
        // region that should react.
        var area = Image(name, parent, new Color(1, 1, 1, 0));
        var background = Image("Background", area, new Color(1, 1, 1, 0.5f), ring);
        background.RaycastTarget = false;
        background.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter, diameter));
        var handle = Image("Handle", background, new Color(1, 1, 1, 0.85f), knob);
        handle.RaycastTarget = false;
        // The knob is a child of the ring and moves with it; at the default diameter of 300 it is
        // 135 across.
        handle.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.45f, diameter * 0.45f));
        var stick = area.GameObject.AddComponent<VariableJoystick>();
        stick.Background = background.RectTransform;
        stick.Handle = handle.RectTransform;
        stick.Type = type;
        return stick;
    }
}
