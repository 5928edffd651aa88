/*
 * Checks the stock widgets through real input frames, and the draw list and copies they lead to.
 * WidgetTests builds widgets with the Ui helpers, drives them with the fixture's pointer and key
 * calls, and reads their values, events and tints; its last test reads the batches of the draw
 * list. InterfaceTemplateTests covers a mesh changed by MaskedImage and a widget copied from a
 * template. Pixel numbers rest on the 540 x 960 window, where one reference unit is half a pixel
 * and the canvas centre is (270, 480). Mesh and layout results are read after a Host.Step.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Interface;

public class WidgetTests : UiFixture
{
    [Fact]
    public void Button_runs_its_bound_operation_on_click_unless_it_or_its_group_is_not_interactable()
    {
        var canvas = NewCanvas();
        int clicks = 0;
        var button = Ui.Button("Count", canvas, "Tap", Color.White, onClick: () => clicks++);
        var p = Screen(Vector2.Zero);
        Press(p);
        Assert.True(button.IsPressed);
        // The tint is already the pressed colour in the frame of the press, with no fade to wait
        // for.
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        Release();
        Assert.Equal(1, clicks);
        Assert.Equal(button.NormalColor, button.TargetGraphic.Tint);

        button.Interactable = false;
        Click(p);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, button.TargetGraphic.Tint);

        button.Interactable = true;
        // The group sits on the canvas, above the button, and still blocks it while the button's
        // own Interactable is true.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(p);
        Assert.Equal(1, clicks);
        group.Interactable = true;
        Click(p);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_click_still_works()
    {
        var canvas = NewCanvas();
        int clicks = 0;
        var button = Ui.Button("Bad", canvas, "Tap", Color.White);
        // The count goes up before the throw, so a total of 2 shows that both clicks reached the
        // listener. The exception must end in the log and not leave Host.Step.
        button.OnClick.AddListener(() => { clicks++; if (clicks == 1) throw new InvalidOperationException("boom"); });
        Click(Screen(Vector2.Zero));
        Click(Screen(Vector2.Zero));
        Assert.Equal(2, clicks);
        Assert.Contains(Host.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void Toggle_flips_on_click_and_tells_every_change()
    {
        var canvas = NewCanvas();
        var toggle = Ui.Toggle("Sound", canvas, "Sound", isOn: true);
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        // The point is 155 units left of the centre, at x 270 - 77.5 = 192.5.
        var box = Screen(new Vector2(-200 + 45, 0));
        Click(box);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark!.Enabled);
        Click(box);
        // Neither of these two lines reports: the first is the silent setter, and the second sets
        // the value the toggle already has. The list therefore holds just the two clicks.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Equal(new[] { false, true }, changes);
    }

    [Fact]
    public void Slider_takes_its_value_from_where_it_is_pressed_and_dragged()
    {
        var canvas = NewCanvas();
        var slider = Ui.Slider("Angle", canvas, 0, 360, 0);
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        Host.Step();
        // 500 units wide = 250 px, centred at x 270.
        Press(new Vector2(270, 480));
        Assert.Equal(180, slider.Value);
        // The track runs from x 145 to 395, so 332.5 is (332.5 - 145) / 250 = 0.75 of it, or 270.
        MoveTo(new Vector2(270 + 62.5f, 480));
        // Far outside the track and the window, the drag still drives the slider and the value
        // stops at the maximum.
        MoveTo(new Vector2(1000, 480));
        Release();
        // The release adds no fourth value, as it changes nothing.
        Assert.Equal(new[] { 180f, 270f, 360f }, values);
        Host.Step();
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        // NaN is ignored and the old value stays.
        slider.Value = float.NaN;
        Assert.Equal(360, slider.Value);
    }

    [Fact]
    public void Text_field_takes_typed_characters_and_submits_on_enter()
    {
        var canvas = NewCanvas();
        var field = Ui.TextField("Speed", canvas, "number", ContentType.DecimalNumber);
        string? submitted = null;
        field.OnSubmit.AddListener(s => submitted = s);
        Keys(i => i.AddTypedCharacter('5'));
        Assert.Equal("", field.Text); // not focused yet

        Click(Screen(Vector2.Zero));
        Assert.True(field.IsFocused);
        // The filter works character by character: a and x are dropped, and so is the second
        // point, as the number already has one.
        Keys(i => { foreach (var c in "-1a2.5.x") i.AddTypedCharacter(c); });
        Assert.Equal("-12.5", field.Text);
        // The caret is added to the shown text only; Text stays free of it.
        Assert.Equal("-12.5|", field.TextComponent!.Text);
        Keys(i => i.SetKey(Key.Backspace, true));
        Keys(i => { i.SetKey(Key.Backspace, false); i.SetKey(Key.Enter, true); });
        // The text is submitted as typed, so the point left by the backspace stays.
        Assert.Equal("-12.", submitted);
        Assert.False(field.IsFocused);
        Assert.Equal("-12.", field.TextComponent.Text);

        // A press elsewhere ends an edit without submitting.
        submitted = null;
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        // Enter goes up before the field is focused again, so that the second edit starts without
        // a held key.
        Keys(i => i.SetKey(Key.Enter, false));
        Click(Screen(Vector2.Zero));
        // y 480 + 350 = 830 is inside the window but off the field.
        Click(Screen(new Vector2(0, 700)));
        Assert.False(field.IsFocused);
        Assert.Equal("-12.", ended);
        Assert.Null(submitted);
    }

    [Fact]
    public void Typewriter_types_from_the_first_letter_on_game_time_and_hides_from_the_first()
    {
        var canvas = NewCanvas();
        var label = Ui.Label("Caption", canvas, "");
        var writer = label.GameObject.AddComponent<Typewriter>();
        writer.CharactersPerSecond = 10;
        writer.HideCharactersPerSecond = 20;
        int shown = 0, gone = 0;
        writer.OnTextShowed.AddListener(() => shown++);
        writer.OnTextDisappeared.AddListener(() => gone++);

        writer.ShowText("RENOVATION"); // 10 letters: one second
        Assert.Equal(0, label.MaxVisibleCharacters);
        // A step is 1/30 s here, so 3 steps are 0.1 s, or one letter at 10 a second.
        Host.Step(3); // 0.1 s
        Assert.Equal(1, label.MaxVisibleCharacters);
        Host.Step(12); // 0.5 s
        Assert.Equal(5, label.MaxVisibleCharacters);
        Assert.Equal(0, shown);

        writer.ShowText("RENOVATION"); // typing restarts from the first letter
        Assert.Equal(0, label.MaxVisibleCharacters);
        Host.Step(30);
        Assert.Equal(10, label.MaxVisibleCharacters);
        Assert.Equal(1, shown);

        writer.StartDisappearingText(); // 10 letters at 20 a second: half a second
        Host.Step(6);
        // 6 steps are 0.2 s, and at 20 a second that hides 4 letters, indices 0 to 3. Hiding moves
        // the first visible index and leaves the text as it is.
        Assert.Equal(4, label.FirstVisibleCharacter);
        Assert.False(label.IsCharacterVisible(3));
        Assert.True(label.IsCharacterVisible(4));
        Host.Step(9);
        Assert.Equal(1, gone);
        // An empty run must not raise the event again, so the count stays at 1.
        writer.StartDisappearingText(); // nothing left to hide
        Host.Step(5);
        Assert.Equal(1, gone);

        // Game time: paused, nothing types.
        writer.ShowText("ABC");
        Host.Time.TimeScale = 0;
        Host.Step(30);
        Assert.Equal(0, label.MaxVisibleCharacters);
    }

    [Fact]
    public void Draw_list_holds_elements_back_to_front_with_group_alpha_and_skips_hidden_ones()
    {
        var canvas = NewCanvas();
        var a = Box("a", canvas, Vector2.Zero, new Vector2(100, 100));
        var b = Box("b", canvas, Vector2.Zero, new Vector2(100, 100));
        b.Color = new Color(1, 0, 0, 1);
        var label = Ui.Label("l", canvas, "Hi");
        var group = b.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var hidden = Box("hidden", canvas, Vector2.Zero, new Vector2(100, 100));
        hidden.GameObject.SetActive(false);
        Host.Step();

        var list = System.DrawList;
        // a and b share the white texture: one batch; the label follows.
        Assert.Equal(2, list.Commands.Count);
        Assert.Equal(UiDrawKind.Mesh, list.Commands[0].Kind);
        // Two quads of 6 indices and 4 vertices. The inactive box would have made it 18 and 12,
        // and the label adds no vertices to this list.
        Assert.Equal(12, list.Commands[0].IndexCount);
        Assert.Same(label, list.Commands[1].Label);
        Assert.Equal(8, list.Vertices.Count);
        // Vertex 4 is the first one of b: its own alpha 1 times the group's 0.5.
        Assert.Equal(0.5f, list.Vertices[4].Color.A);
        Assert.Equal(new Vector2(270 - 25, 480 - 25), list.Vertices[0].Position);
    }
}

/// <summary>A raw image that adds a second texture coordinate, as effect images (the scratch mask) do.</summary>
internal sealed class MaskedImage : RawImage
{
    /// <summary>
    /// Positions are relative to the pivot, so a centred pivot gives 0 to 1 across the rect and any
    /// other pivot shifts that range. The rect needs a width and a height other than zero, as both
    /// are divisors.
    /// </summary>
    protected override void ModifyMesh(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Taken by reference, so that the write lands in the mesh and not in a copy.
            ref var v = ref mesh.VertexAt(i);
            v.Uv2 = new Vector2(0.5f + v.Position.X / r.Width, 0.5f + v.Position.Y / r.Height);
        }
    }
}

public class InterfaceTemplateTests : UiFixture
{
    [Fact]
    public void A_second_texture_coordinate_added_after_the_quad_reaches_the_draw_list()
    {
        var canvas = NewCanvas();
        var image = Ui.Add<MaskedImage>("mask", canvas);
        // With the pivot at its bottom left corner the image spans (270, 480) to (470, 580) in
        // pixels.
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200), pivot: new Vector2(0, 0));
        image.UvRect = new Rect(0.25f, 0, 0.5f, 1);
        Host.Step();
        var v = System.DrawList.Vertices;
        Assert.Equal(4, v.Count);
        // Bottom left corner: at the pivot, so (0.5, 0.5); top right: (1.5, 1.5).
        Assert.Equal(new Vector2(0.5f, 0.5f), v[0].Uv2);
        Assert.Equal(new Vector2(0.25f, 0f), v[0].Uv);
        Assert.Equal(new Vector2(1.5f, 1.5f), v[2].Uv2);
        // The right edge is x 0.25 + width 0.5 = 0.75. The first coordinate must come through
        // unchanged by the second.
        Assert.Equal(new Vector2(0.75f, 1f), v[2].Uv);
        Assert.Equal(new Vector2(270 + 200, 480 + 100), v[2].Position);
    }

    [Fact]
    public void A_copied_widget_lays_out_under_its_new_parent_and_keeps_its_parts()
    {
        var canvas = NewCanvas();
        var template = GameObject.CreateTemplate("Coin");
        var rt = template.AddComponent<RectTransform>();
        // Anchored to the top right corner: 100 units inwards are 50 px, which gives (490, 910)
        // for the copy.
        rt.Place(new Vector2(1, 1), new Vector2(-100, -100), new Vector2(80, 80));
        var image = template.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.5f;
        var child = new GameObject("Amount");
        child.Transform.SetParent(template.Transform, false);
        var label = child.AddComponent<Label>();
        label.Text = "12";

        var copy = EngineObject.Instantiate(template, canvas.Transform);
        Host.Step();
        var copyImage = copy.GetComponent<Image>()!;
        // The copied image must refer to the rect of its own object; one still tied to the
        // template would be laid out in the wrong place.
        Assert.Same(copy.GetComponent<RectTransform>(), copyImage.RectTransform);
        Assert.Equal(0.5f, copyImage.FillAmount);
        Assert.Equal(new Vector3(540 - 50, 960 - 50, 0), copy.Transform.Position);
        var copyLabel = copy.GetComponentInChildren<Label>()!;
        Assert.Equal("12", copyLabel.Text);
        Assert.Equal(2, copyLabel.CharacterCount);
        Assert.Contains(System.DrawList.Commands, c => c.Label == copyLabel);
        // The template itself is never drawn, only its copy.
        Assert.DoesNotContain(System.DrawList.Commands, c => c.Label == label);
    }
}
