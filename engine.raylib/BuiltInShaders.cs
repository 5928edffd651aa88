/*
 * Holds the GLSL source of the lit, depth and colour grading shaders as plain strings. They carry
 * no #version line, so the code that compiles them has to put one in front, together with defines
 * such as UNLIT or ALPHA_CLIP that choose a variant of the lit shader. The lit pair hands world
 * position, normal and shadow position from the vertex to the fragment stage. The depth pair
 * writes depth to the red channel, the form in which shadowFactor reads its shadow map. Grading
 * recolours a finished image through a lookup texture.
 */
namespace Engine.Raylib;

/// <summary>
/// GLSL 330 of the built-in shaders. Effect shaders that bring only a fragment stage get
/// <see cref="LitVertex"/>; its outputs are their inputs.
/// </summary>
internal static class BuiltInShaders
{
    /// <summary>
    /// The world position is worked out once and used twice: for the fragment stage and, through
    /// _LightViewProj, for the place in the shadow map. The normal has w = 0 so that translation
    /// cannot shift it, and is normalised because scale can change its length. gl_Position comes
    /// from mvp alone, so mvp and matModel must describe the same pose or lighting and shadows
    /// drift away from the drawn surface. The stages are linked by name: renaming an output here
    /// breaks each fragment shader that reads it.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 _LightViewProj;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadowPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragShadowPos = _LightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Vertex colour (or only its brightness, with _Recolor) x material colour x texture, lit by the sun (wrapped a little so shaded
    // sides stay bright) plus ambient, with an optional shadow map. Highlights on top: a pulse
    // towards _ColorFirst while _IsBlink is set, a white flash over _Value 0..1 and a rim light of
    // strength _ShiningPower, the last two behind their keywords; _Desaturate greys the result.
    public const string LitFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadowPos;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec3 _LightDir;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        uniform sampler2D _ShadowMap;
        uniform float _ShadowOn;
        uniform float _ShadowStrength;
        uniform vec2 _ShadowTexel;
        uniform vec4 _Time;
        uniform float _IsBlink;
        uniform float _Rate;
        uniform vec4 _ColorFirst;
        uniform float _Value;
        uniform float _ShiningPower;
        uniform float _Desaturate;
        uniform float _Recolor;
        uniform mat4 matView;
        out vec4 finalColor;

        float shadowFactor(vec3 n)
        {
            if (_ShadowOn < 0.5) return 1.0;
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -_LightDir)), 0.0015);
            // Four taps half a texel apart: soft enough edges at a quarter of the cost of nine.
            float lit = 0.0;
            lit += (p.z - bias > texture(_ShadowMap, p.xy + vec2(-0.5, -0.5) * _ShadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(_ShadowMap, p.xy + vec2(0.5, -0.5) * _ShadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(_ShadowMap, p.xy + vec2(-0.5, 0.5) * _ShadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(_ShadowMap, p.xy + vec2(0.5, 0.5) * _ShadowTexel).r) ? 0.0 : 1.0;
            lit *= 0.25;
            return mix(1.0 - _ShadowStrength, 1.0, lit);
        }

        void main()
        {
            vec4 tint = fragColor;
            // A restyled surface takes the material's colour: the vertex colour keeps only its light and dark.
            if (_Recolor > 0.5) tint.rgb = vec3(0.6 + 0.4 * max(max(fragColor.r, fragColor.g), fragColor.b));
            vec4 base = texture(_MainTex, fragTexCoord) * tint * _Color;
        #ifdef UNLIT
            finalColor = base;
        #else
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -_LightDir);
            float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);
            float shadow = ndl > 0.0 ? shadowFactor(n) : 1.0;
            vec3 light = _Ambient.rgb + _LightColor.rgb * diffuse * shadow;
            finalColor = vec4(base.rgb * light, base.a);
        #endif
            // A locked pad shows greyed out: _Desaturate 0..1 fades towards its own brightness.
            float grey = dot(finalColor.rgb, vec3(0.299, 0.587, 0.114));
            finalColor.rgb = mix(finalColor.rgb, vec3(grey), clamp(_Desaturate, 0.0, 1.0));
            if (_IsBlink > 0.5)
            {
                vec3 tint = _ColorFirst.a > 0.0 ? _ColorFirst.rgb : vec3(1.0, 0.25, 0.2);
                finalColor.rgb = mix(finalColor.rgb, tint, 0.55 * (0.5 + 0.5 * sin(_Time.y * _Rate)));
            }
        #ifdef _ISBLINKHIGHLIGHT_ON
            finalColor.rgb = mix(finalColor.rgb, vec3(1.0), 0.75 * sin(clamp(_Value, 0.0, 1.0) * 3.14159265));
        #endif
        #ifdef _ISRIMHIGHLIGHT_ON
            vec3 viewPos = (matView * vec4(fragPosition, 1.0)).xyz;
            vec3 viewNormal = normalize(mat3(matView) * fragNormal);
            float rim = 1.0 - max(dot(viewNormal, normalize(-viewPos)), 0.0);
            finalColor.rgb += vec3(1.0, 0.85, 0.45) * (pow(rim, 2.0) * 0.9 + 0.15) * clamp(_ShiningPower, 0.0, 1.0);
        #endif
        #ifdef ALPHA_CLIP
            if (finalColor.a < 0.5) discard;
        #endif
        }
        """;

    /// <summary>
    /// Depth needs the position only, so the other vertex inputs are left out. For a shadow map,
    /// mvp must be built from the same light matrix as _LightViewProj, or the stored depths cannot
    /// be compared with fragShadowPos.
    /// </summary>
    public const string DepthVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Stores window depth, 0 near to 1 far, in red. shadowFactor brings its own point to that
    /// range with * 0.5 + 0.5, so a clip depth of 0.2 becomes 0.6 on both sides. Its smallest bias
    /// is 0.0015, finer than the 0.0039 step of an 8-bit channel, so the precision of the target
    /// matters.
    /// </summary>
    public const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(gl_FragCoord.z, 0.0, 0.0, 1.0); }
        """;

    /// <summary>
    /// The lookup texture is a strip of n slices, each n by n: red runs across a slice, green down
    /// v, and blue picks the slice. Blue falls between two slices, which are sampled and mixed.
    /// With n = 16 and colour (1, 0, 0.5), b is 7.5, so slices 7 and 8 are read at u = 127.5/256
    /// and 143.5/256 and mixed half and half. The 0.5 aims at texel centres, which keeps filtering
    /// from bleeding into the neighbouring slice. At blue 1, b1 is held at n - 1. Alpha always
    /// comes out as 1.
    /// </summary>
    public const string GradingFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _Lut;
        uniform float _LutSize;
        out vec4 finalColor;
        vec3 slice(float s, vec3 c, float n)
        {
            vec2 uv = vec2((s * n + c.r * (n - 1.0) + 0.5) / (n * n), (c.g * (n - 1.0) + 0.5) / n);
            return texture(_Lut, uv).rgb;
        }
        void main()
        {
            vec4 src = texture(_MainTex, fragTexCoord);
            vec3 c = clamp(src.rgb, 0.0, 1.0);
            float n = _LutSize;
            float b = c.b * (n - 1.0);
            float b0 = floor(b);
            float b1 = min(b0 + 1.0, n - 1.0);
            finalColor = vec4(mix(slice(b0, c, n), slice(b1, c, n), b - b0), 1.0);
        }
        """;
}
