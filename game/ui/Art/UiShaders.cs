using Engine;

namespace Game.Scripts.UI;

/// <summary>The interface's effect shaders: the iris and the two-channel progress bar.</summary>
public static class UiShaders
{
    public const string IrisName = "UI/Iris";
    public const string BarName = "UI/ProgressBar";

    // The hole is a circle around the centre, kept round by the rectangle's width-to-height ratio; at size 2
    // its radius passes every corner of any portrait or landscape rectangle.
    private const string IrisSource = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _Circle_Size;
        uniform vec4 _Proportions;
        out vec4 finalColor;
        void main()
        {
            float ratio = _Proportions.x > 0.0 ? _Proportions.x : 1.0;
            vec2 p = (fragTexCoord - 0.5) * vec2(ratio, 1.0);
            float radius = _Circle_Size * 0.5 * max(ratio, 1.0);
            float edge = 0.004;
            float a = smoothstep(radius - edge, radius + edge, length(p));
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    // A capsule: dark track, the second channel in a pale tint, the main channel in the element colour.
    private const string BarSource = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _Progress;
        uniform float _SubProgress;
        uniform vec4 _Proportions;
        out vec4 finalColor;
        void main()
        {
            float ratio = _Proportions.x > 0.0 ? _Proportions.x : 1.0;
            vec2 p = vec2(fragTexCoord.x * ratio, fragTexCoord.y);
            float r = 0.5;
            vec2 q = vec2(clamp(p.x, r, max(ratio - r, r)), r);
            float d = length(p - q) - r;
            float inner = length(p - q) - (r - 0.12);
            float x = fragTexCoord.x;
            vec3 track = vec3(0.16, 0.18, 0.24);
            vec3 sub = mix(fragColor.rgb, vec3(1.0), 0.55);
            vec3 c = track;
            if (x <= _SubProgress) c = sub;
            if (x <= _Progress) c = fragColor.rgb;
            // A thin dark rim around the fill.
            c = mix(c, track, smoothstep(-0.01, 0.01, inner));
            float shine = smoothstep(0.55, 0.9, fragTexCoord.y) * 0.18;
            c += vec3(shine);
            float alpha = 1.0 - smoothstep(-0.015, 0.015, d);
            finalColor = vec4(c, alpha * fragColor.a);
        }
        """;

    public static Shader Iris => Shader.Find(IrisName) ?? InterfaceShader.Register(IrisName, IrisSource);

    public static Shader Bar => Shader.Find(BarName) ?? InterfaceShader.Register(BarName, BarSource);
}
