/*
 * Checks the blink, rim and outline highlights and the button pulse by running a headless host
 * through simulated time and reading back the shader values, keywords, material counts and scales
 * they leave. The mesh tests take a fresh host and box from one helper; the button test builds its
 * own canvas. A test adds its component, runs a step so that it can set itself up, and only then
 * triggers it. Time advances at 30 steps a second, so the waits decide how far an animation has
 * got when it is read.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.UI;

public class HighlightTests
{
    /// <summary>
    /// The caller must dispose the returned host. The box stands at (1, 2, 3), away from the
    /// origin, so that a position handed to a shader can be told from a zero vector.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go, MeshRenderer Renderer, Material Shared) Target()
    {
        var host = new HeadlessHost();
        host.MakeCurrent();
        var shared = Material.CreateLit(Color.White);
        var go = PrimitiveObjects.Create("Target", Primitives.Box(Vector3.One, new Color32(200, 200, 200)), shared, null, new Vector3(1, 2, 3));
        return (host, go, go.GetComponent<MeshRenderer>()!, shared);
    }

    [Fact]
    public void A_blink_flashes_the_objects_own_material_once_and_a_new_blink_starts_it_again()
    {
        var (host, go, renderer, shared) = Target();
        using var _ = host;
        var blink = go.AddComponent<BlinkHighlight>();
        // The renderer's material is read only after this step, because by then the blink has
        // replaced the shared one with its own copy.
        host.Step();
        var own = renderer.SharedMaterial!;
        Assert.NotSame(shared, own);             // the object's own copy: the others do not flash
        Assert.False(shared.IsKeywordEnabled(BlinkHighlight.Keyword));

        blink.Highlight();
        Assert.True(own.IsKeywordEnabled(BlinkHighlight.Keyword));
        Assert.Equal(new Vector4(1, 2, 3, 0), own.GetVector(BlinkHighlight.TransformPosition));
        host.RunSeconds(0.25f);
        // Halfway through a 0.5 s flash, 0.25 / 0.5 gives about 0.5; the range leaves room for
        // whole frames.
        Assert.InRange(own.GetFloat(BlinkHighlight.ShiningPosition), 0.3f, 0.7f);

        // Struck again every 0.3 s: the flash starts over each time and never ends.
        for (int i = 0; i < 4; i++)
        {
            // The first strike lands 0.25 s into the running flash and the later ones 0.3 s into
            // theirs, so the zero below proves a restart. Without it the flash would be over
            // before the second 0.3 s wait ended.
            blink.Highlight();
            Assert.Equal(0f, own.GetFloat(BlinkHighlight.ShiningPosition));
            host.RunSeconds(0.3f);
            Assert.True(blink.IsOn);
        }
        host.RunSeconds(0.3f);                  // left alone: done within its 0.5 s
        Assert.False(blink.IsOn);
        Assert.Equal(0f, own.GetFloat(BlinkHighlight.ShiningPosition));
    }

    [Fact]
    public void A_rim_stays_lit_until_unhighlighted_then_fades_before_its_keyword_goes_off()
    {
        var (host, go, renderer, _) = Target();
        using var __ = host;
        var rim = go.AddComponent<RimHighlight>();
        host.Step();
        rim.Highlight();
        // Far longer than the fade tested below, so a rim that timed out by itself would be dark
        // by now.
        host.RunSeconds(2f);
        var m = renderer.SharedMaterial!;
        Assert.True(rim.IsOn);
        Assert.Equal(1f, m.GetFloat(RimHighlight.ShiningValue), 3);

        rim.Unhighlight();
        host.Step();
        Assert.True(rim.IsOn);                  // fading
        host.RunSeconds(0.2f);
        Assert.False(rim.IsOn);
        Assert.Equal(0f, m.GetFloat(RimHighlight.ShiningValue), 3);

        // Highlighted again mid-fade: lit again and it stays.
        rim.Highlight();
        // One step each way leaves the fade unfinished when the rim is lit again. A fade left
        // running would switch it off during the 1 s wait.
        host.Step();
        rim.Unhighlight();
        host.Step();
        rim.Highlight();
        host.RunSeconds(1f);
        Assert.True(rim.IsOn);
    }

    /// <summary>
    /// Runs once with a growing outline and once with one that is full size from the first frame.
    /// Both end at size 0.3 and both must fade out, so the flag changes only the way in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_outline_is_added_once_grows_or_shows_at_once_and_fades_before_it_is_taken_off(bool immediately)
    {
        var (host, go, renderer, _) = Target();
        using var __ = host;
        var outline = go.AddComponent<OutlineHighlight>();
        outline.immediatelyOutline = immediately;
        host.Step();
        outline.Unhighlight();                  // never added: nothing happens
        Assert.Equal(1, renderer.MaterialCount);

        outline.Highlight();
        // The second call must not append another material: the count stays at 2, the box's own
        // and the outline, which comes last.
        outline.Highlight();
        Assert.Equal(2, renderer.MaterialCount);
        // Kept in a local so that the size can still be read from the same material while it
        // fades.
        var own = outline.CurrentOutlineMaterial!;
        Assert.Same(own, renderer.SharedMaterials[^1]);
        Assert.Equal(immediately ? 0.3f : 0f, own.GetFloat(OutlineHighlight.OutlineSize), 3);
        host.RunSeconds(0.3f);
        Assert.Equal(0.3f, own.GetFloat(OutlineHighlight.OutlineSize), 3);

        outline.Unhighlight();
        host.RunSeconds(0.1f);
        Assert.Equal(2, renderer.MaterialCount); // still fading, also after an immediate outline
        Assert.InRange(own.GetFloat(OutlineHighlight.OutlineSize), 0.01f, 0.29f);
        // Makes 0.3 s since the call, by which time the fade is over and the material is off the
        // renderer again.
        host.RunSeconds(0.2f);
        Assert.Equal(1, renderer.MaterialCount);
        Assert.False(outline.HasOutline);
    }

    /// <summary>
    /// Both objects are given the same template, and only the first is highlighted. Its growth must
    /// reach neither the template nor the second object's copy, which exists after the first step
    /// even though that object was never highlighted.
    /// </summary>
    [Fact]
    public void Each_outlined_object_animates_its_own_copy_of_the_outline_material()
    {
        var (host, a, _, _) = Target();
        using var __ = host;
        var template = HighlightMaterials.DefaultOutline;
        var first = a.AddComponent<OutlineHighlight>();
        first.outlineMaterial = template;
        var b = PrimitiveObjects.Create("Other", Primitives.Box(Vector3.One, new Color32(1, 1, 1)), Material.CreateLit(Color.White), null, Vector3.Zero);
        var second = b.AddComponent<OutlineHighlight>();
        second.outlineMaterial = template;
        host.Step();
        first.Highlight();
        host.RunSeconds(0.5f);
        Assert.NotSame(first.CurrentOutlineMaterial, second.CurrentOutlineMaterial);
        Assert.Equal(0f, template.GetFloat(OutlineHighlight.OutlineSize));
        Assert.Equal(0f, second.CurrentOutlineMaterial!.GetFloat(OutlineHighlight.OutlineSize));
    }

    [Fact]
    public void A_button_pulses_and_shines_in_a_loop_that_holds_while_disabled()
    {
        using var host = new HeadlessHost();
        host.MakeCurrent();
        var canvas = Ui.Canvas();
        var button = Ui.Button("Offer", canvas, "Go", Color.White);
        var pulse = button.GameObject.AddComponent<ButtonHighlighter>();
        var shine = ButtonHighlighter.CreateShineMaterial();
        // Switched on beforehand so that the check after the step shows the component turning it
        // off, and not a keyword that was never set.
        shine.EnableKeyword(pulse.animKeyword);
        pulse.shiningMaterial = shine;
        host.Step();
        Assert.False(shine.IsKeywordEnabled(pulse.animKeyword)); // the manual sweep drives it
        var scale = button.Transform;

        // One loop: grow by 0.15 and back over 3 s, then the 1 s shine sweep.
        float peak = 0f, shineSeen = 0f;
        // 105 steps are 3.5 s: the whole 3 s pulse and about half of the 1 s sweep. That is why
        // the scale is back at 1 here while the shine has visibly moved.
        for (int f = 0; f < 105; f++)
        {
            host.Step();
            peak = Math.Max(peak, scale.LocalScale.X);
            shineSeen = Math.Max(shineSeen, shine.GetFloat(ButtonHighlighter.Progress));
        }
        Assert.Equal(1.15f, peak, 2);
        Assert.Equal(1f, scale.LocalScale.X, 2);
        Assert.InRange(shineSeen, 0.2f, 1f);
        host.RunSeconds(1.5f);                  // past 4 s: the next loop grows again
        Assert.True(scale.LocalScale.X > 1.01f);

        button.GameObject.SetActive(false);
        // Taken in the middle of the growth, about 5 s in, so a pulse that ran on while inactive
        // would change it.
        var held = scale.LocalScale;
        host.RunSeconds(1f);
        Assert.Equal(held, scale.LocalScale);
        button.GameObject.SetActive(true);
        host.RunSeconds(0.2f);
        Assert.NotEqual(held, scale.LocalScale);
    }
}
