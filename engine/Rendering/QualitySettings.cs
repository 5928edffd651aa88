namespace Engine;

/// <summary>One graphics quality level and what it keeps on.</summary>
public sealed record QualityLevel(string Name, bool Shadows, float ParticleDensity, bool ColorGrading);

/// <summary>Quality levels of the current host, lowest first.</summary>
public static class QualitySettings
{
    public static IReadOnlyList<QualityLevel> DefaultLevels { get; } =
    [
        new("Low", Shadows: false, ParticleDensity: 0.5f, ColorGrading: false),
        new("Medium", Shadows: false, ParticleDensity: 1f, ColorGrading: true),
        new("High", Shadows: true, ParticleDensity: 1f, ColorGrading: true),
    ];

    private static RenderingSystem Sys => Graphics.System ?? throw new InvalidOperationException("No host is running.");

    public static IReadOnlyList<string> Names => Sys.QualityLevels.Select(l => l.Name).ToArray();

    public static int Count => Sys.QualityLevels.Count;

    public static int GetQualityLevel() => Sys.QualityIndex;

    /// <summary>Sets the level; an index outside the list is clamped into it.</summary>
    public static void SetQualityLevel(int index) => Sys.QualityIndex = index;

    public static QualityLevel Current => Sys.Quality;

    public static event Action<int>? Changed
    {
        add => Sys.QualityChanged += value;
        remove => Sys.QualityChanged -= value;
    }
}
