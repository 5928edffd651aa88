/*
 * Renders a small scene of two lit cubes into a texture and compares single pixels before and
 * after a material value or a component is changed. Each test runs its body on the fixture's
 * window thread, builds the scene with Stage, then calls Draw, which steps the host once and
 * returns a function from a world point to its pixel. That function reads a copy taken at the time
 * of the call, so a test has to call Draw again to see a later change. The second cube, or a spot
 * that should not react, serves as the control.
 */
using System.Numerics;
using Engine;

namespace Smoke.Tests;

/// <summary>The lit shader's highlight looks, read back from the window: each must change the picture, and only where asked.</summary>
[Collection(GpuCollection.Name)]
public class HighlightDrawingTests(GpuFixture gpu)
{
    /// <summary>
    /// Side of the square picture in pixels; the camera's target and the copy Draw reads back share
    /// it, so a point's coordinates index the copy directly.
    /// </summary>
    private const int Size = 160;

    /// <summary>A grey lit cube at the origin seen from the front, with an optional second cube at x = 2.</summary>
    private static (Camera Cam, MeshRenderer Cube, MeshRenderer Side) Stage()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Halfway between the cubes at x = 0 and x = 2, so both are in view. Their front faces lie
        // at z = -0.5, which is why the tests sample points there.
        cam.Transform.Position = new Vector3(1f, 0f, -3.2f);
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = new RenderTexture(Size, Size);
        var sun = new GameObject("sun").AddComponent<Light>();
        // Without shadows neither cube can darken the other, so the second one stays usable as an
        // unchanged control.
        sun.Shadows = LightShadows.None;
        sun.Transform.Rotation = Quat.Euler(30f, 20f, 0f);
        // A mid grey leaves room above it for the highlights to brighten.
        var grey = new Color32(120, 120, 120);
        var cube = PrimitiveObjects.Create("cube", Primitives.Box(Vector3.One, grey), Material.CreateLit(Color.White), null, Vector3.Zero);
        var side = PrimitiveObjects.Create("side", Primitives.Box(Vector3.One, grey), Material.CreateLit(Color.White), null, new Vector3(2f, 0f, 0f));
        return (cam, cube.GetComponent<MeshRenderer>()!, side.GetComponent<MeshRenderer>()!);
    }

    /// <summary>
    /// Steps one frame, then copies the camera's target into a fresh texture, so samplers from
    /// earlier calls keep their own picture. Points are truncated to whole pixels and are not
    /// checked against the picture's bounds.
    /// </summary>
    private static Func<Vector3, Color32> Draw(HeadlessHost host, Camera cam)
    {
        host.Step();
        var read = new Texture2D(Size, Size);
        read.ReadPixelsFrom(cam.TargetTexture!, 0, 0, Size, Size, 0, 0);
        return world =>
        {
            var p = cam.WorldToScreenPoint(world);
            return read.GetPixel32((int)p.X, (int)p.Y);
        };
    }

    /// <summary>
    /// Brightness as one number from 0 to 765, with alpha left out.
    /// </summary>
    private static int Sum(Color32 c) => c.R + c.G + c.B;

    [DisplayFact]
    public void TheBlinkFlashAndTheRimLightBrightenTheirObjectOnly()
    {
        gpu.Run((host, _) =>
        {
            var (cam, cube, _) = Stage();
            var centre = new Vector3(0f, 0f, -0.5f);
            // Just inside the cube's left edge, which is at x = -0.5: the rim light is measured
            // here and not at the centre.
            var edge = new Vector3(-0.47f, 0.3f, -0.5f);
            var at = Draw(host, cam);
            Color32 plainCentre = at(centre), plainEdge = at(edge), plainSide = at(new Vector3(2f, 0f, -0.5f));
            // The background is black and sums to 0, so this shows that the cube was really drawn
            // before anything is compared with it.
            Assert.True(Sum(plainCentre) > 60, $"the cube is drawn: {plainCentre}");

            var m = cube.Material!;
            m.EnableKeyword(BlinkHighlightKeyword);
            m.SetFloat("_Value", 0.5f);
            at = Draw(host, cam);
            Assert.True(Sum(at(centre)) > Sum(plainCentre) + 150, $"mid-blink is near white: {at(centre)} vs {plainCentre}");
            // The second cube has a material of its own, so its pixel must match exactly and not
            // just roughly.
            Assert.Equal(plainSide, at(new Vector3(2f, 0f, -0.5f)));
            m.SetFloat("_Value", 1f);
            Assert.Equal(plainCentre, Draw(host, cam)(centre)); // the flash ends where it began
            // Switched off before the rim light is tried, so that the next readings show one
            // effect at a time.
            m.DisableKeyword(BlinkHighlightKeyword);

            m.EnableKeyword(RimHighlightKeyword);
            m.SetFloat("_ShiningPower", 1f);
            at = Draw(host, cam);
            Assert.True(Sum(at(edge)) > Sum(plainEdge) + 40, $"the rim lights the cube: {at(edge)} vs {plainEdge}");
            Assert.Equal(plainSide, at(new Vector3(2f, 0f, -0.5f)));
            m.SetFloat("_ShiningPower", 0f);
            // The keyword is still enabled here; a power of 0 alone has to give back the plain
            // pixel.
            Assert.Equal(plainEdge, Draw(host, cam)(edge));

        });
    }

    [DisplayFact]
    public void DesaturateGreysTheObjectAndRecolorGivesItTheMaterialsColour()
    {
        gpu.Run((host, _) =>
        {
            var (cam, cube, side) = Stage();
            var centre = new Vector3(0f, 0f, -0.5f);
            var sideCentre = new Vector3(2f, 0f, -0.5f);
            var m = cube.Material!;
            // The cube must start out clearly coloured, since a grey one would pass the grey check
            // below without any desaturation.
            m.Color = new Color(1f, 0.2f, 0.2f, 1f);
            var at = Draw(host, cam);
            var red = at(centre);
            Assert.True(red.R > red.G + 40, $"a red cube: {red}");

            // The locked car pad's look: all the way to grey.
            m.SetFloat("_Desaturate", 1f);
            var grey = Draw(host, cam)(centre);
            Assert.True(Math.Abs(grey.R - grey.G) < 6 && Math.Abs(grey.G - grey.B) < 6, $"greyed: {grey}");
            m.SetFloat("_Desaturate", 0f);

            // A restyled surface: the grey vertex colour no longer darkens the material's colour as much.
            var blue = side.Material!;
            blue.Color = new Color(0.2f, 0.4f, 1f, 1f);
            var tinted = Draw(host, cam)(sideCentre);
            blue.SetFloat("_Recolor", 1f);
            var recoloured = Draw(host, cam)(sideCentre);
            Assert.True(recoloured.B > tinted.B + 40, $"the style colour shows: {recoloured} vs {tinted}");
            // Holds only because _Desaturate was set back to 0, and it also shows that _Recolor on
            // the second material leaves the first alone.
            Assert.Equal(red, Draw(host, cam)(centre));
        });
    }

    [DisplayFact]
    public void ABlinkFlagOnOneMaterialDoesNotShowOnTheNextMaterialOfTheSameShader()
    {
        gpu.Run((host, _) =>
        {
            var (cam, cube, _) = Stage();
            var sideCentre = new Vector3(2f, 0f, -0.5f);
            var plain = Draw(host, cam)(sideCentre);
            var m = cube.Material!;
            m.SetFloat("_IsBlink", 1f);
            m.SetFloat("_Rate", 0f);
            m.SetColor("_ColorFirst", new Color(0f, 0f, 1f, 1f));
            var at = Draw(host, cam);
            var tinted = at(new Vector3(0f, 0f, -0.5f));
            Assert.True(tinted.B > tinted.R + 30, $"the flagged cube pulses towards its colour: {tinted}");
            // Drawn in the same frame with the same shader, the second cube would turn blue if the
            // first material's values stayed set in the shader.
            Assert.Equal(plain, at(sideCentre));
        });
    }

    [DisplayFact]
    public void AnOutlineShowsRoundTheEdgeAndNotOverTheObject()
    {
        gpu.Run((host, _) =>
        {
            var (cam, cube, _) = Stage();
            // 0.06 beyond the cube's left edge at x = -0.5, where only background shows until the
            // outline is on.
            var outside = new Vector3(-0.56f, 0f, -0.5f);
            var centre = new Vector3(0f, 0f, -0.5f);
            var at = Draw(host, cam);
            Color32 plainCentre = at(centre), plainOutside = at(outside);
            var outline = cube.GameObject.AddComponent<OutlineHighlight>();
            outline.immediatelyOutline = true;
            outline.outlineSize = 1f;
            // The component gets one frame with its settings in place before Highlight is called.
            host.Step();
            outline.Highlight();
            at = Draw(host, cam);
            var ring = at(outside);
            // High red and green with low blue rules out the black background, the grey cube and
            // plain white alike.
            Assert.True(ring.R > 200 && ring.G > 150 && ring.B < 120, $"outline colour beside the edge: {ring} (was {plainOutside})");
            Assert.Equal(plainCentre, at(centre));
        });
    }

    private const string BlinkHighlightKeyword = BlinkHighlight.Keyword;
    private const string RimHighlightKeyword = RimHighlight.Keyword;
}
