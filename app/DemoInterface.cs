/*
 * Builds the demo's canvas in code and then keeps it moving. Build creates the widgets, wires the
 * button and toggle to listeners that rewrite their own labels, and hands the animated pieces to a
 * DemoInterfaceDriver placed on the canvas object. From then on the driver's Update does the work
 * each frame: it fills the ring, moves the marker by the stick and changes the caption every three
 * seconds. Build is called once by DemoScene after the room and cameras are up.
 */
using System.Numerics;
using Engine;

namespace Renovate;

/// <summary>
/// The engine demo's interface: a button that counts clicks, a sound toggle, a radial fill ring,
/// a typed caption and a joystick that steers a marker.
/// </summary>
public static class DemoInterface
{
    public static Canvas Build()
    {
        var canvas = Ui.Canvas("Demo Interface", sortingOrder: 10);
        var round = SpriteArt.RoundedRect(64, 64, 24);
        var circle = SpriteArt.Circle(128);

        var title = Ui.Label("Title", canvas, "RENOVATE", 110f, new Color(1f, 0.85f, 0.2f));
        title.OutlineWidth = 5f;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1000, 140));

        var caption = Ui.Label("Caption", canvas, "", 48f);
        caption.OutlineWidth = 3f;
        caption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(1000, 80));
        // The caption starts empty because the driver feeds this writer. At 18 characters per
        // second the longest caption, 19 characters, takes a little over one second, well inside
        // the three seconds before the next one.
        var writer = caption.GameObject.AddComponent<Typewriter>();
        writer.CharactersPerSecond = 18f;

        var panel = Ui.Image("Panel", canvas, new Color(0.1f, 0.12f, 0.2f, 0.6f), round);
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -505), new Vector2(940, 390));

        var button = Ui.Button("Counter", panel, "Clicks: 0", new Color(0.25f, 0.65f, 0.3f), round);
        button.RectTransform().Place(new Vector2(0.5f, 1f), new Vector2(-200, -85), new Vector2(460, 120));
        var buttonLabel = button.GetComponentInChildren<Label>()!;
        buttonLabel.FontSize = 52f;
        int clicks = 0;
        // The count lives in the captured local, so it lasts as long as the listener. The
        // increment comes before the text is made, so the first click shows 1.
        button.OnClick.AddListener(() => buttonLabel.Text = "Clicks: " + ++clicks);

        var toggle = Ui.Toggle("Sound", panel, "Sound", isOn: true, box: round, check: SpriteArt.Icon(IconShape.Check, 96));
        toggle.RectTransform().Place(new Vector2(0.5f, 1f), new Vector2(-215, -210), new Vector2(430, 90));
        var toggleLabel = toggle.GetComponentInChildren<Label>()!;
        toggle.OnValueChanged.AddListener(on => toggleLabel.Text = on ? "Sound" : "Muted");

        var slider = Ui.Slider("Volume", panel, 0, 1, 0.6f, round);
        slider.RectTransform().Place(new Vector2(0.5f, 1f), new Vector2(-200, -320), new Vector2(460, 46));

        var ringBack = Ui.Image("Ring", panel, new Color(1, 1, 1, 0.15f), SpriteArt.Ring(256, 36));
        ringBack.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(240, -195), new Vector2(300, 300));
        var ring = Ui.Image("Fill", ringBack, new Color(0.3f, 0.75f, 1f), SpriteArt.Ring(256, 36));
        // The fill is a child stretched over the faint ring and uses the same ring shape, so the
        // two stay aligned when the parent is moved or resized.
        ring.RectTransform.Stretch();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.RaycastTarget = false;
        var percent = Ui.Label("Percent", ringBack, "0%", 64f);
        percent.RectTransform.Stretch();

        var stick = Ui.Joystick("Joystick", canvas, JoystickType.Fixed, SpriteArt.Ring(256, 20), circle, 360f);
        stick.RectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(1080, 800));
        var marker = Ui.Image("Marker", canvas, new Color(1f, 0.4f, 0.3f), SpriteArt.Icon(IconShape.Star, 128));
        marker.RaycastTarget = false;
        marker.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 880), new Vector2(100, 100));

        // The fields are set after the component is added; Update checks them for null, so a
        // driver with only some of them set runs the parts it can.
        var driver = canvas.GameObject.AddComponent<DemoInterfaceDriver>();
        driver.Ring = ring;
        driver.Percent = percent;
        driver.Stick = stick;
        driver.Marker = marker.RectTransform;
        driver.Writer = writer;
        return canvas;
    }

    /// <summary>
    /// Lets widgets such as the button and slider be placed like images. The component must sit on
    /// an object with a RectTransform, or the Place call that follows fails on null.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}

/// <summary>Animates the demo: the ring fills over four seconds, the stick moves the marker, the caption types.</summary>
public sealed class DemoInterfaceDriver : Component
{
    /// <summary>
    /// The 101 strings for 0% to 100% are made once, so the label needs no new string each frame.
    /// The index must stay within 0 to 100.
    /// </summary>
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
    private static readonly string[] Captions = { "Break the old floor", "Vacuum the trash", "Sell it at the dump" };
    /// <summary>
    /// Starting at -1 makes the first step land on caption 0, and _nextCaption starting at 0 lets
    /// that happen on the first Update.
    /// </summary>
    private int _caption = -1;
    private float _nextCaption;

    public Image? Ring;
    public Label? Percent;
    public VariableJoystick? Stick;
    public RectTransform? Marker;
    public Typewriter? Writer;

    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        if (Ring != null)
        {
            // The ring runs from 15% to full and then jumps back. At t = 2 the repeat gives 0.5,
            // so the fill is 0.15 + 0.425 = 0.575 and the cast picks "57%".
            Ring.FillAmount = 0.15f + 0.85f * Mathx.Repeat(t / 4f, 1f);
            if (Percent != null) Percent.Text = Percents[(int)(Ring.FillAmount * 100f)];
        }
        if (Stick != null && Marker != null)
        {
            // Scaling by DeltaTime keeps the speed independent of the frame rate: a Direction of
            // length 1 moves the marker 600 units per second. The clamp then holds it within 480
            // units either side and between 80 and 1350 in height.
            var p = Marker.AnchoredPosition + Stick.Direction * 600f * Time.DeltaTime;
            Marker.AnchoredPosition = Vector2.Clamp(p, new Vector2(-480, 80), new Vector2(480, 1350));
        }
        if (Writer != null && t >= _nextCaption)
        {
            _caption = (_caption + 1) % Captions.Length;
            Writer.ShowText(Captions[_caption]);
            _nextCaption = t + 3f;
        }
    }
}
