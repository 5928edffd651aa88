/*
 * Checks rendering by drawing small scenes on a real graphics device and comparing the pixels read
 * back. gpu.Run hands a test body the host and the rendering backend. A typical body creates
 * cameras and coloured objects, advances the host by a step to draw, copies the result into a
 * texture or image and samples chosen points. DrawingTests reads offscreen targets, while the two
 * later classes read the window itself. Engine textures count rows from the bottom and raylib
 * images from the top, so the same height has a different y in the two kinds of test.
 */
using System.Numerics;
using Engine;

namespace Smoke.Tests;

[Collection(GpuCollection.Name)]
public class DrawingTests(GpuFixture gpu)
{
    /// <summary>
    /// The two marker colours differ by 255 in red and in green, far beyond the tolerance Centre
    /// uses, so one can't be taken for the other.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    /// <summary>
    /// The colour is stored in the mesh and the material is unlit, so lighting does not alter what
    /// is read back. The box is 0.6 units wide until the caller scales it.
    /// </summary>
    private static GameObject Marker(string name, Vector3 position, Color32 colour)
    {
        var unlit = new Material(Shader.Find(Shader.UnlitName)!);
        return PrimitiveObjects.Create(name, Primitives.Box(new Vector3(0.6f), colour), unlit, null, position);
    }

    /// <summary>Centre of the pixels of one colour, in engine pixel coordinates (bottom row 0).</summary>
    private static Vector2 Centre(Texture2D t, Color32 colour)
    {
        Vector2 sum = Vector2.Zero;
        int n = 0;
        for (int y = 0; y < t.Height; y++)
        for (int x = 0; x < t.Width; x++)
        {
            var p = t.GetPixel32(x, y);
            // The tolerance of 40 per channel lets slightly blended pixels count. Half a pixel is
            // added because pixel (3, 2) has its centre at (3.5, 2.5).
            if (Math.Abs(p.R - colour.R) < 40 && Math.Abs(p.G - colour.G) < 40 && Math.Abs(p.B - colour.B) < 40) { sum += new Vector2(x + 0.5f, y + 0.5f); n++; }
        }
        // Needs at least five matching pixels, which rules out a few strays and also keeps the
        // division below from dividing by zero.
        Assert.True(n > 4, $"no {colour} pixels drawn");
        return sum / n;
    }

    [DisplayFact]
    public void TheDrawnPictureMatchesWorldToScreenAndReadsBackTheRightWayUp()
    {
        gpu.Run((host, _) =>
        {
            var camGo = new GameObject("cam");
            // The camera is raised, pitched and turned, and the target is not square, so a flipped
            // axis or a wrong aspect ratio would move the markers away from their projected
            // points.
            camGo.Transform.SetPositionAndRotation(new Vector3(0, 1, -2), Quat.Euler(10, 15, 0));
            var cam = camGo.AddComponent<Camera>();
            cam.BackgroundColor = Color.Black;
            cam.TargetTexture = new RenderTexture(128, 96);
            var up = Marker("up-right", new Vector3(3, 3, 8), Red);
            var down = Marker("down-left", new Vector3(-1, -1, 8), Green);
            host.Step(2);

            var read = new Texture2D(128, 96);
            read.ReadPixelsFrom(cam.TargetTexture, 0, 0, 128, 96, 0, 0);
            foreach (var (go, colour) in new[] { (up, Red), (down, Green) })
            {
                // Both sides use the target's pixels with row 0 at the bottom, so they can be
                // compared without flipping y.
                var expected = cam.WorldToScreenPoint(go.Transform.Position);
                var drawn = Centre(read, colour);
                // Three pixels of slack are needed because the average of a box's visible pixels
                // in perspective is not exactly the projection of its centre.
                Assert.True(Vector2.Distance(drawn, new Vector2(expected.X, expected.Y)) < 3f,
                    $"{go.Name}: drawn at {drawn}, projected to {expected}");
            }
        });
    }

    [DisplayFact]
    public void ACameraRendersOnceOnRequestAndTheShotCanBeShrunk()
    {
        gpu.Run((host, _) =>
        {
            // The host steps before the camera exists, so the picture can come only from the
            // explicit Render call below.
            host.Step();
            var cam = new GameObject("shot").AddComponent<Camera>();
            cam.BackgroundColor = Color.Black;
            cam.Transform.Position = new Vector3(0, 0, -5);
            Marker("centre", Vector3.Zero, Red).Transform.LocalScale = new Vector3(3);
            var rt = new RenderTexture(200, 100);
            cam.TargetTexture = rt;
            cam.Render();
            // ReadPixels copies from the active target, so it has to be set first. It is cleared
            // again before the target is released.
            RenderTexture.Active = rt;
            var shot = new Texture2D(200, 100, TextureFormat.RGB24);
            shot.ReadPixels(0, 0, 200, 100, 0, 0);
            RenderTexture.Active = null;
            cam.TargetTexture = null;
            rt.Release();
            // The samples are taken after the target was released, so the texture must hold its
            // own copy of the pixels. The box is 1.8 units wide around the view's centre, and the
            // corner shows background.
            Assert.Equal(Red, shot.GetPixel32(100, 50));
            Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel32(5, 5));

            // Shrink through a temporary target, as the resize tool does.
            var small = new RenderTexture(50, 25);
            // No Apply stands between ReadPixels and this blit, so the blit has to see the pixels
            // just read.
            Graphics.Blit(shot, small);
            // The texture must get its new size before the read that fills it. At a quarter of the
            // size, the old centre (100, 50) lands at about (25, 12).
            shot.Reinitialize(50, 25);
            shot.ReadPixelsFrom(small, 0, 0, 50, 25, 0, 0);
            Assert.Equal(Red, shot.GetPixel32(25, 12));
        });
    }

    [DisplayFact]
    public void ACameraThatClearsOnlyDepthDrawsOverTheOneBefore()
    {
        gpu.Run((host, _) =>
        {
            var target = new RenderTexture(64, 64);
            // Both cameras share position and target, so they differ just in drawing order,
            // clearing and the layers they see.
            Camera Cam(float depth, CameraClearFlags clear, int mask)
            {
                var c = new GameObject("cam" + depth).AddComponent<Camera>();
                c.Transform.Position = new Vector3(0, 0, -5);
                c.Depth = depth;
                c.ClearFlags = clear;
                c.CullingMask = mask;
                c.BackgroundColor = Color.Black;
                c.TargetTexture = target;
                return c;
            }
            Cam(0, CameraClearFlags.SolidColor, 1 << 0);
            // The mask 1 << 5 selects layer 5. Clearing depth alone keeps the first camera's
            // colours but forgets their distances.
            Cam(1, CameraClearFlags.Depth, 1 << 5);
            // The near box is 2.4 units wide with its front face 1.8 units from the camera; the
            // far box's centre is 8 units away. With a shared depth buffer the near one would hide
            // it.
            Marker("near", new Vector3(0, 0, -2), Red).Transform.LocalScale = new Vector3(4);
            var far = Marker("far", new Vector3(0, 0, 3), Green);
            far.Layer = 5;
            host.Step();
            var read = new Texture2D(64, 64);
            read.ReadPixelsFrom(target, 0, 0, 64, 64, 0, 0);
            // Green in the middle proves that the second camera ignored the near box's depth.
            Assert.Equal(Green, read.GetPixel32(32, 32));
            Assert.Equal(Red, read.GetPixel32(32, 46)); // beside the far box the near one shows
        });
    }

    [DisplayFact]
    public void CommandBuffersDrawMeshesIntoTargetsAndBlitsTakeScaleAndOffset()
    {
        gpu.Run((host, _) =>
        {
            host.Step();
            // A mask of 40 x 20 pixels seen as pixel space: x right, y up, the view along +z.
            var mask = new RenderTexture(40, 20);
            var stamp = Primitives.Quad(new Vector2(10, 10), new Color32(0, 0, 0, 255));
            var black = new Material(Shader.Find(Shader.UnlitName)!);
            var buffer = new CommandBuffer();
            // Commands run in the order recorded: the target is set before it is cleared, and the
            // matrices before the mesh that uses them.
            buffer.SetRenderTarget(mask);
            buffer.ClearRenderTarget(true, true, Color.White);
            // The volume is 40 by 20 units over 40 by 20 pixels, so one unit is one pixel and the
            // origin falls at pixel (20, 10).
            buffer.SetViewProjectionMatrices(CameraMath.View(Vector3.Zero, Quaternion.Identity), CameraMath.OrthographicOffCenter(-20, 20, -10, 10, 0.01f, 3000f));
            // Moving the stamp 10 units right centres it on pixel 20 + 10 = 30. Its z of 1 lies
            // between the near and far planes of 0.01 and 3000.
            buffer.DrawMesh(stamp, Matrix4x4.CreateTranslation(10, 0, 1), black);
            // Recording draws nothing by itself; the mask is filled when the buffer is executed.
            Graphics.ExecuteCommandBuffer(buffer);
            var read = new Texture2D(40, 20);
            read.ReadPixelsFrom(mask, 0, 0, 40, 20, 0, 0);
            Assert.Equal(new Color32(0, 0, 0, 255), read.GetPixel32(30, 10)); // stamped right of centre
            // This is the mirror position of the stamp, so a picture flipped left to right would
            // be black here.
            Assert.Equal(new Color32(255, 255, 255, 255), read.GetPixel32(10, 10));

            // Copy into a target twice as wide, reading the old one at uv * (2, 1): the left half holds
            // the old picture pixel for pixel, the right half repeats its edge.
            var wide = new RenderTexture(80, 20);
            Graphics.Blit(mask, wide, new Vector2(2, 1), Vector2.Zero);
            var readWide = new Texture2D(80, 20);
            readWide.ReadPixelsFrom(wide, 0, 0, 80, 20, 0, 0);
            Assert.Equal(new Color32(0, 0, 0, 255), readWide.GetPixel32(30, 10));
            Assert.Equal(new Color32(255, 255, 255, 255), readWide.GetPixel32(10, 10));
            // Pixel 70 reads at u = 70.5 / 80 * 2 = 1.76, past the edge, and gets the white last
            // column. A wrapping lookup would land on column 30 and return black.
            Assert.Equal(new Color32(255, 255, 255, 255), readWide.GetPixel32(70, 10));
        });
    }

    [DisplayFact]
    public void BlitsKeepTheRowsInOrderAndEffectShadersGetTheirProperties()
    {
        gpu.Run((host, _) =>
        {
            host.Step();
            // Point filtering keeps the two rows from blending when 2 pixels are stretched over 8.
            var src = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
            // Pixels are listed from the bottom row up: blue below, red above. The blit must keep
            // that order, so row 0 of the target is blue and row 7 is red.
            src.SetPixels32([new(0, 0, 255, 255), new(0, 0, 255, 255), new(255, 0, 0, 255), new(255, 0, 0, 255)]);
            src.Apply();
            var target = new RenderTexture(8, 8);
            Graphics.Blit(src, target);
            var read = new Texture2D(8, 8);
            read.ReadPixelsFrom(target, 0, 0, 8, 8, 0, 0);
            Assert.Equal(new Color32(0, 0, 255, 255), read.GetPixel32(3, 0));
            Assert.Equal(new Color32(255, 0, 0, 255), read.GetPixel32(3, 7));

            // An effect shader registered by name: the material's float reaches the uniform of that name.
            var shader = Shader.Register("Tests/Fill", null, """
                in vec2 fragTexCoord;
                uniform float _FillValue;
                out vec4 finalColor;
                void main() { finalColor = vec4(fragTexCoord.x < _FillValue ? 1.0 : 0.0, 0.0, 0.0, 1.0); }
                """);
            var fill = new Material(shader);
            fill.SetFloat("_FillValue", 0.5f);
            // The shader ignores the source picture and compares u with the float. Pixel 1 has u =
            // 1.5 / 8 = 0.19, below 0.5, so it is red; pixel 6 has u = 0.81 and stays black. A
            // float that never arrived would leave both black.
            Graphics.Blit(src, target, fill);
            read.ReadPixelsFrom(target, 0, 0, 8, 8, 0, 0);
            Assert.Equal(255, read.GetPixel32(1, 4).R);
            Assert.Equal(0, read.GetPixel32(6, 4).R);
        });
    }

    [DisplayFact]
    public void AMeshTooBigForSixteenBitIndicesIsDrawnInChunks()
    {
        gpu.Run((host, backend) =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            // Looks straight down from a height of 10 onto a plane reaching 20 units to each side,
            // so the ground should fill the whole picture.
            cam.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), Quat.Euler(90, 0, 0));
            cam.BackgroundColor = Color.Black;
            cam.TargetTexture = new RenderTexture(64, 64);
            // 300 cells per side need 301 * 301 vertices, more than the 65,536 that a 16-bit index
            // can address.
            var big = Primitives.Plane(new Vector2(40, 40), 300, Red); // 90,601 vertices
            PrimitiveObjects.Create("ground", big, new Material(Shader.Find(Shader.UnlitName)!));
            host.Step();
            // One draw call would mean the mesh was not split.
            Assert.True(backend.LastDrawCalls >= 2, $"{backend.LastDrawCalls} draw calls");
            var read = new Texture2D(64, 64);
            read.ReadPixelsFrom(cam.TargetTexture, 0, 0, 64, 64, 0, 0);
            // The middle and three points near corners are sampled, since a lost chunk would leave
            // black background in part of the picture.
            foreach (var (x, y) in new[] { (2, 2), (32, 32), (61, 61), (5, 58) }) Assert.Equal(Red, read.GetPixel32(x, y));
        });
    }

    [DisplayFact]
    public void MovedAndRecolouredPiecesAreDrawnWhereAndHowTheyAreNow()
    {
        gpu.Run((host, _) =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.BackgroundColor = Color.Black;
            cam.TargetTexture = new RenderTexture(96, 64);
            var parent = new GameObject("parent");
            var piece = Marker("piece", new Vector3(-3, 0, 0), Red);
            // Passing true keeps the piece at its world position of x = -3 while it changes
            // parent.
            piece.Transform.SetParent(parent.Transform, true);
            var read = new Texture2D(96, 64);
            // Steps the host before reading, so the result reflects the current state. Centre
            // fails the test if the colour is nowhere in the picture.
            Vector2 Drawn(Color32 colour)
            {
                host.Step();
                read.ReadPixelsFrom(cam.TargetTexture!, 0, 0, 96, 64, 0, 0);
                return Centre(read, colour);
            }
            var before = Drawn(Red);
            // Just the parent is moved; the piece's own local position is untouched and its world
            // x goes from -3 to 3. A renderer that missed the change through the parent would draw
            // it in the old place.
            parent.Transform.Position = new Vector3(6, 0, 0); // moved through its parent
            var after = Drawn(Red);
            Assert.True(after.X - before.X > 20, $"moved from {before} to {after}");
            var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
            // The mesh has already been drawn in red, so the new colour must replace whatever was
            // uploaded for it. The check below also demands that the piece has not moved.
            mesh.SetColor(Green);
            Assert.True(Vector2.Distance(Drawn(Green), after) < 2f);
        });
    }

    [DisplayFact]
    public void ManySmallObjectsAreBatchedIntoFewDrawCalls()
    {
        gpu.Run((host, backend) =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.SetPositionAndRotation(new Vector3(0, 20, -20), Quat.Euler(45, 0, 0));
            var shared = new Material(Shader.Lit);
            var box = Primitives.Box(Vector3.One);
            // Lays out 25 columns and 20 rows: i = 0 gives (-12, 0, 0) and i = 499 gives (12, 0,
            // 19). All boxes use one mesh and one material, which is what lets them be batched.
            for (int i = 0; i < 500; i++) PrimitiveObjects.Create("box", box, shared, null, new Vector3(i % 25 - 12, 0, i / 25));
            host.Step(2);
            // The lower bound matters too: zero draw calls would mean that nothing was drawn.
            Assert.InRange(backend.LastDrawCalls, 1, 10);
        });
    }
}

/// <summary>
/// Tests the backend's direct screen drawing, which takes rectangles in window pixels with y
/// running down, unlike the engine's textures.
/// </summary>
[Collection(GpuCollection.Name)]
public class InterfaceDrawingTests(GpuFixture gpu)
{
    [DisplayFact]
    public void ScreenQuadsAndTexturesAreDrawnTheRightWayUp()
    {
        gpu.Run((host, backend) =>
        {
            host.Step();
            var uv = new Material(Shader.Register("Tests/UV", null, """
                in vec2 fragTexCoord;
                out vec4 finalColor;
                void main() { finalColor = vec4(fragTexCoord, 0.0, 1.0); }
                """));
            var tex = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
            tex.SetPixels32([new(0, 0, 255, 255), new(0, 0, 255, 255), new(255, 0, 0, 255), new(255, 0, 0, 255)]);
            tex.Apply();

            // The test opens its own raylib frame, because these backend calls draw at once and do
            // not go through a camera.
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            backend.DrawScreenQuad(uv, new Raylib_cs.Rectangle(0, 0, 160, 120));
            backend.DrawTexture(tex, new Raylib_cs.Rectangle(160, 0, 160, 120), Color.White);
            // raylib queues quads, so the queue must be flushed before the screen is read. The
            // read comes before EndDrawing, which swaps the buffers.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var shot = Raylib_cs.Raylib.LoadImageFromScreen(); // first row = top of the window
            Raylib_cs.Raylib.EndDrawing();
            try
            {
                // The shader writes u to red and v to green. Near the top left u is about 0.03 and
                // v about 0.95, so green is high and red low; near the bottom right it is the
                // other way round.
                var topLeft = Raylib_cs.Raylib.GetImageColor(shot, 5, 5);
                var bottomRight = Raylib_cs.Raylib.GetImageColor(shot, 155, 115);
                Assert.True(topLeft.G > 220 && topLeft.R < 30, $"quad top left {topLeft}: v should be 1 at the top");
                Assert.True(bottomRight.R > 220 && bottomRight.G < 30, $"quad bottom right {bottomRight}");
                // Sampled in the second rectangle, which starts at x = 160. The texture's upper
                // row is red, so red must show near the top and blue near the bottom.
                Assert.Equal(255, Raylib_cs.Raylib.GetImageColor(shot, 240, 10).R);
                Assert.Equal(255, Raylib_cs.Raylib.GetImageColor(shot, 240, 110).B);
            }
            finally
            {
                // The image lives in unmanaged memory, so it is freed even when an assertion
                // throws.
                Raylib_cs.Raylib.UnloadImage(shot);
            }
        });
    }
}

/// <summary>
/// Tests what ends up in the window, using the screenshot the backend writes during a step when
/// ScreenshotPath is set.
/// </summary>
[Collection(GpuCollection.Name)]
public class WindowPictureTests(GpuFixture gpu)
{
    [DisplayFact]
    public void DebugLinesShowInTheWindow()
    {
        gpu.Run((host, backend) =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.BackgroundColor = Color.Black;
            // The line runs along the x axis through the middle of the view. It lasts one second,
            // so it is still there for the step that follows.
            Debug.DrawLine(new Vector3(-20, 0, 0), new Vector3(20, 0, 0), Color.Red, 1f, depthTest: false);
            var path = Path.Combine(Path.GetTempPath(), $"renovate-lines-{Guid.NewGuid():N}.png");
            // The path must be set before the step, since that step writes the file loaded below.
            backend.ScreenshotPath = path;
            host.Step();
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                int red = 0;
                // Searches a band of eleven rows around the middle because the line's exact row
                // can vary. The sample at row 40 makes sure the window is not simply red all over.
                for (int y = 115; y <= 125; y++)
                    if (Raylib_cs.Raylib.GetImageColor(img, 160, y).R > 200) red++;
                Assert.True(red > 0, "no line across the middle of the window");
                Assert.True(Raylib_cs.Raylib.GetImageColor(img, 160, 40).R < 50);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
                File.Delete(path);
            }
        });
    }

    [DisplayFact]
    public void GradingMapsTheScreenThroughTheTableWhenTheQualityLevelAllowsIt()
    {
        gpu.Run((host, backend) =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            // As bytes this is about (51, 102, 204). The scene has no objects, so any pixel shows
            // the background.
            cam.BackgroundColor = new Color(0.2f, 0.4f, 0.8f);
            var rs = host.GetSystem<RenderingSystem>();
            // The table swaps red and blue, turning (51, 102, 204) into (204, 102, 51). Green is
            // the same either way and so is not checked.
            rs.ColorGrading.Lookup = ColorGrading.CreateLookup(16, c => new Color(c.B, c.G, c.R));
            rs.ColorGrading.Enabled = true;
            var dir = Directory.CreateTempSubdirectory("renovate-grading-");
            try
            {
                // Sets the path, steps once to write the file and samples one pixel. The colour is
                // copied out before the image is unloaded.
                Color32 Shot(string name)
                {
                    var path = Path.Combine(dir.FullName, name);
                    backend.ScreenshotPath = path;
                    host.Step();
                    var img = Raylib_cs.Raylib.LoadImage(path);
                    var c = Raylib_cs.Raylib.GetImageColor(img, 10, 10);
                    Raylib_cs.Raylib.UnloadImage(img);
                    return new Color32(c.R, c.G, c.B, c.A);
                }
                var graded = Shot("graded.png");
                // A tolerance of 6 leaves room for rounding and for the coarse 16-step table.
                Assert.True(Math.Abs(graded.R - 204) < 6 && Math.Abs(graded.B - 51) < 6, $"graded {graded}");
                // Grading remains enabled in its settings, yet quality level 0 must switch it off,
                // so the second shot shows the background unswapped.
                QualitySettings.SetQualityLevel(0);
                var plain = Shot("plain.png");
                Assert.True(Math.Abs(plain.R - 51) < 6 && Math.Abs(plain.B - 204) < 6, $"plain {plain}");
            }
            finally
            {
                dir.Delete(true);
            }
        });
    }
}
