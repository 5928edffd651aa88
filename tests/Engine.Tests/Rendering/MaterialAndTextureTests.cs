/*
 * Checks materials, textures, blits, quality levels, colour grading tables and shader lookup. The
 * first class runs on a headless host, where blits and clears still produce real pixels, so
 * results are read back into a Texture2D and compared. RenderTexture.Active and QualitySettings
 * are static state: what a test sets there also steers later calls that don't name it. The colour
 * grading test works on plain data without a host, while the shader test starts one with an empty
 * scene.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MaterialAndTextureTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void PropertiesByNameAndByIdAreTheSameAndCopiesAreIndependent()
    {
        var m = new Material(Shader.Lit);
        // The id for a name is stable, so it can be looked up once and used in place of the
        // string.
        int id = Shader.PropertyToID("_FillValue");
        Assert.Equal(id, Shader.PropertyToID("_FillValue"));
        m.SetFloat("_FillValue", 0.25f);
        Assert.Equal(0.25f, m.GetFloat(id));
        m.SetVector(id, new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_FillValue"));
        m.Color = Color.Red;
        Assert.Equal(Color.Red, m.GetColor("_Color"));
        m.EnableKeyword("_ISBLINKHIGHLIGHT_ON");
        var k = new LocalKeyword(m.Shader, "_ISRIMHIGHLIGHT_ON");
        m.SetKeyword(k, true);
        Assert.Equal(["_ISBLINKHIGHLIGHT_ON", "_ISRIMHIGHLIGHT_ON"], m.EnabledKeywords);

        var copy = new Material(m);
        copy.SetFloat(id, 9f);
        copy.DisableKeyword("_ISBLINKHIGHLIGHT_ON");
        // Still 0.25: neither the copy's 9 nor the vector set earlier under the same id has
        // replaced the float.
        Assert.Equal(0.25f, m.GetFloat(id));
        Assert.True(m.IsKeywordEnabled("_ISBLINKHIGHLIGHT_ON"));
        Assert.False(m.IsTransparent);
        m.RenderQueue = RenderQueues.Transparent;
        // IsTransparent follows the render queue, so moving the queue is enough to change it.
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void ReadingARenderersMaterialGivesItItsOwnCopyOnce()
    {
        var shared = new Material(Shader.Lit) { Name = "Wall" };
        var a = PrimitiveObjects.Create("a", Primitives.Box(Vector3.One), shared).GetComponent<MeshRenderer>()!;
        var b = PrimitiveObjects.Create("b", Primitives.Box(Vector3.One), shared).GetComponent<MeshRenderer>()!;
        // Reading Material makes a private copy on the first read and returns that copy
        // afterwards; SharedMaterial reads the common one without copying.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        own.SetFloat("_Value", 1f);
        Assert.Equal(0f, shared.GetFloat("_Value"));
        Assert.Same(shared, b.SharedMaterial);

        // An extra material (an outline) is appended to the list and removed again.
        var outline = new Material(Shader.Lit);
        // The list is changed by building a new array and assigning it back, not by editing it in
        // place.
        b.SharedMaterials = [.. b.SharedMaterials, outline];
        Assert.Equal(2, b.MaterialCount);
        b.SharedMaterials = b.SharedMaterials[..^1];
        Assert.Equal([shared], b.SharedMaterials);
    }

    [Fact]
    public void TexturePixelsCountFromTheBottomRowAndResizeKeepsThePicture()
    {
        var t = new Texture2D(4, 4);
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++) t.SetPixel32(x, y, y < 2 ? blue : red);
        int v = t.Version;
        t.Apply();
        Assert.True(t.Version > v);
        Assert.Equal(blue, t.GetPixels32()[0]); // first stored pixel: bottom-left
        t.Resize(8, 8);
        Assert.Equal(blue, t.GetPixel32(1, 1));
        // Doubling the size keeps the halves: (1, 1) lies in the blue bottom, (6, 6) in the red
        // top.
        Assert.Equal(red, t.GetPixel32(6, 6));
        Assert.Contains("outside the 8 x 8", Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(8, 0)).Message);

        var rgb = new Texture2D(2, 2, TextureFormat.RGB24);
        rgb.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        // RGB24 has no alpha channel, so the 4 written is lost and the pixel reads as opaque.
        Assert.Equal(255, rgb.GetPixel32(0, 0).A);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 5));
    }

    [Fact]
    public void BlitAndReadBackKeepTheRightWayUp()
    {
        // Point filtering keeps the enlarged picture to pure red and blue, so exact colours can be
        // compared.
        var src = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        src.SetPixel32(0, 0, new Color32(0, 0, 255, 255));
        src.SetPixel32(1, 0, new Color32(0, 0, 255, 255));
        src.SetPixel32(0, 1, new Color32(255, 0, 0, 255));
        src.SetPixel32(1, 1, new Color32(255, 0, 0, 255));
        var target = new RenderTexture(4, 4);
        Graphics.Blit(src, target);
        RenderTexture.Active = target;
        var read = new Texture2D(4, 4);
        read.ReadPixels(0, 0, 4, 4, 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(new Color32(0, 0, 255, 255), read.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), read.GetPixel32(3, 3));
        // ReadPixels takes its source from RenderTexture.Active and throws when that is null;
        // ReadPixelsFrom names its source instead.
        Assert.Throws<InvalidOperationException>(() => read.ReadPixels(0, 0, 1, 1, 0, 0));

        // Shifted up by half: the bottom rows read the red top of the source, past it the edge repeats.
        Graphics.Blit(src, target, Vector2.One, new Vector2(0, 0.5f));
        read.ReadPixelsFrom(target, 0, 0, 4, 4, 0, 0);
        Assert.Equal(new Color32(255, 0, 0, 255), read.GetPixel32(0, 0));
        // The top row's centre is at 0.875, shifted to 1.375. Clamping to the edge gives red,
        // while wrapping round to 0.375 would give blue.
        Assert.Equal(new Color32(255, 0, 0, 255), read.GetPixel32(0, 3));
        // Four pixels from 2 would reach 6 on a target only 4 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => read.ReadPixelsFrom(target, 2, 2, 4, 4, 0, 0));

        var buffer = new CommandBuffer();
        buffer.SetRenderTarget(target);
        buffer.ClearRenderTarget(true, true, Color.White);
        Graphics.ExecuteCommandBuffer(buffer);
        read.ReadPixelsFrom(target, 0, 0, 4, 4, 0, 0);
        Assert.Equal(new Color32(255, 255, 255, 255), read.GetPixel32(2, 1));
    }

    [Fact]
    public void QualityLevelsClampAndDecideShadows()
    {
        var rs = host.GetSystem<RenderingSystem>();
        // The light asks for shadows, so from here on it is the quality level that turns them on
        // or off.
        new GameObject("sun").AddComponent<Light>().Shadows = LightShadows.Hard;
        Assert.Equal(["Low", "Medium", "High"], QualitySettings.Names);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.True(rs.ShadowsOn);
        var changes = new List<int>();
        QualitySettings.Changed += changes.Add;
        QualitySettings.SetQualityLevel(-3);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.False(rs.ShadowsOn);
        QualitySettings.SetQualityLevel(0);
        QualitySettings.SetQualityLevel(9);
        // Levels are clamped to 0..2: -3 becomes 0 and 9 becomes 2. Setting 0 again changes
        // nothing, so it raises no event.
        Assert.Equal([0, 2], changes);
    }
}

public class ColorGradingTableTests
{
    [Fact]
    public void TablesMapColoursAndBadSizesAreRefused()
    {
        var grading = new ColorGrading { Lookup = ColorGrading.CreateLookup(16, c => c) };
        var c = new Color(0.3f, 0.55f, 0.9f);
        var same = grading.Apply(c);
        // Going through a 16-step table may round a little, hence the tolerance.
        Assert.True(Math.Abs(same.R - c.R) < 0.02f && Math.Abs(same.G - c.G) < 0.02f && Math.Abs(same.B - c.B) < 0.02f, $"{same}");
        grading.Lookup = ColorGrading.CreateLookup(8, x => new Color(1 - x.R, x.G, x.B));
        // Red is inverted, so 0.3 becomes 0.7; a lookup that was ignored would leave 0.3.
        Assert.Equal(0.7f, grading.Apply(c).R, 1);
        // The table must be as wide as its height squared: a height of 4 needs a width of 16, not
        // 10.
        Assert.Contains("n*n x n", Assert.Throws<ArgumentException>(() => grading.Lookup = new Texture2D(10, 4)).Message);
    }
}

public class ShaderResourceTests
{
    [Fact]
    public void RegisteredShadersLoadAsResourcesByName()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("s", _ => { });
        host.Start();
        // Registered after the host has started, so the resource lookup must also find shaders
        // added later.
        var brush = Shader.Register("Tests/Brush", null, "out vec4 finalColor; void main() { finalColor = vec4(1.0); }");
        Assert.Same(brush, Resources.Load<Shader>("Tests/Brush"));
        Assert.Null(Resources.Load<Shader>("Tests/Missing"));
        // The name exists but belongs to a shader, so asking for another type gives null and
        // doesn't throw.
        Assert.Null(Resources.Load<Texture2D>("Tests/Brush"));
    }
}
