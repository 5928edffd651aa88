using Engine;

/// <summary>What the highlight looks share: the object's own material, a tweened material number and the outline shader.</summary>
public static class HighlightMaterials
{
    public const string OutlineShaderName = "Highlight/Outline";

    /// <summary>
    /// The renderer (the object's own when none is given), the material to animate (the renderer's
    /// own instance when none is given) and the keyword of that material's shader.
    /// </summary>
    public static (MeshRenderer? Renderer, Material? Material, LocalKeyword Keyword) Own(Component owner, MeshRenderer? renderer, Material? material, string keyword)
    {
        renderer ??= owner.GetComponent<MeshRenderer>();
        material ??= renderer?.Material;
        return (renderer, material, material != null ? new LocalKeyword(material.Shader, keyword) : default);
    }

    public static Tween TweenFloat(Material material, int id, float to, float duration) =>
        Tweens.To(() => material.GetFloat(id), v => material.SetFloat(id, v), to, duration);

    public static Shader OutlineShader => Shader.Find(OutlineShaderName)
        ?? Shader.Register(OutlineShaderName, OutlineVertex, OutlineFragment, RenderQueues.Geometry + 100);

    /// <summary>A fresh outline material in the default colour.</summary>
    public static Material DefaultOutline => new(OutlineShader) { Name = "Outline", Color = new Color(1f, 0.85f, 0.2f, 1f) };

    // The hull: the mesh pushed out along its normals by a tenth of "_OutlineSize" and moved away
    // from the eye, so the object itself covers it everywhere but round its edges.
    private const string OutlineVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float _OutlineSize;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.xyz += n * _OutlineSize * 0.1;
            vec4 view = matView * world;
            float d = length(view.xyz);
            if (d > 0.0001) view.xyz *= (d + 0.15) / d;
            gl_Position = _OutlineSize > 0.0001 ? matProjection * view : vec4(0.0, 0.0, 2.0, 1.0);
        }
        """;

    private const string OutlineFragment = """
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = vec4(_Color.rgb, 1.0); }
        """;
}
