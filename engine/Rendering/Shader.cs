using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// A named shader. The lit vertex-colour shader is built in; effect shaders register their GLSL
/// sources by name. Material properties reach uniforms of the same name, and enabled keywords
/// arrive in the source as <c>#define</c> lines.
/// </summary>
public sealed class Shader
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";
    public const string ParticleName = "Particles";

    private static readonly ConcurrentDictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> PropertyNames = new();
    private static int nextPropertyId;

    static Shader()
    {
        Register(new Shader(LitName, null, null, RenderQueues.Geometry));
        Register(new Shader(UnlitName, null, null, RenderQueues.Geometry));
        Register(new Shader(ParticleName, null, null, RenderQueues.Transparent));
    }

    public Shader(string name, string? vertexSource, string? fragmentSource, int renderQueue = RenderQueues.Geometry)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        RenderQueue = renderQueue;
    }

    public string Name { get; }
    /// <summary>GLSL 330 vertex source; null uses the built-in lit vertex stage.</summary>
    public string? VertexSource { get; }
    /// <summary>GLSL 330 fragment source; null uses the built-in fragment stage of the shader's name.</summary>
    public string? FragmentSource { get; }
    /// <summary>Queue a material of this shader starts with (transparent from <see cref="RenderQueues.Transparent"/>).</summary>
    public int RenderQueue { get; }

    public bool IsBuiltIn => VertexSource is null && FragmentSource is null;

    public static Shader Lit => Registry[LitName];

    /// <summary>Adds or replaces a shader under its name.</summary>
    public static Shader Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Registry[shader.Name] = shader;
        return shader;
    }

    public static Shader Register(string name, string? vertexSource, string? fragmentSource, int renderQueue = RenderQueues.Geometry)
        => Register(new Shader(name, vertexSource, fragmentSource, renderQueue));

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name) => Registry.TryGetValue(name, out var s) ? s : null;

    /// <summary>One id per property name for the whole run (ids are cheap keys for per-frame writes).</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return PropertyIds.GetOrAdd(name, n =>
        {
            int id = Interlocked.Increment(ref nextPropertyId);
            PropertyNames[id] = n;
            return id;
        });
    }

    public static string? PropertyName(int id) => PropertyNames.TryGetValue(id, out var n) ? n : null;

    public override string ToString() => Name;
}

public static class RenderQueues
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    /// <summary>From here on objects are drawn after the opaque ones, far to near, blended.</summary>
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>A keyword of one shader, switched per material.</summary>
public readonly record struct LocalKeyword(Shader Shader, string Name)
{
    public bool IsValid => Shader is not null && !string.IsNullOrEmpty(Name);
}
