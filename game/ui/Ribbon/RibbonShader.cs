using Engine;

namespace Game.Scripts.UI;

/// <summary>The ribbon band: shown where the texture's x, shifted by the offset, lies inside the band, with waving edges.</summary>
public static class RibbonShader
{
    public const string Name = "UI/Ribbon";

    // Offset -2 hides the band off the left end, 0 shows it whole, 2 hides it off the right end.
    private const string Source = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _RibbonOffset;
        uniform float _WavesPower;
        out vec4 finalColor;
        void main()
        {
            float x = fragTexCoord.x - 0.5 * _RibbonOffset;
            float wave = sin(fragTexCoord.x * 18.0 + _RibbonOffset * 6.0) * _WavesPower * 12.0;
            float y = fragTexCoord.y + wave;
            float inside = step(0.0, x) * step(x, 1.0) * step(0.08, y) * step(y, 0.92);
            float rim = step(y, 0.16) + step(0.84, y);
            vec3 c = mix(fragColor.rgb, fragColor.rgb * 0.7, clamp(rim, 0.0, 1.0));
            finalColor = vec4(c, fragColor.a * inside);
        }
        """;

    public static Shader Shader => Engine.Shader.Find(Name) ?? InterfaceShader.Register(Name, Source);
}
