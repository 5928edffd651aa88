namespace Engine;

/// <summary>
/// Effect shaders for interface elements. The vertex stage passes the main texture coordinate
/// (fragTexCoord, 0..1 over the element's texture, v up), the second one (fragTexCoord2) and the
/// vertex colour (fragColor); the element's texture is texture0. Material properties reach uniforms
/// of the same name, other textures samplers of the same name.
/// </summary>
public static class InterfaceShader
{
    public const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // The batch has no second texture coordinate: it travels in the normal.
            fragTexCoord2 = vertexNormal.xy;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Registers an interface shader from its fragment stage (GLSL 330 without the version line).</summary>
    public static Shader Register(string name, string fragmentSource) =>
        Shader.Register(name, VertexSource, fragmentSource, RenderQueues.Transparent);
}
