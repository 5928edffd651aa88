using System.Numerics;
using Engine;

namespace PRJ.Generating;

/// <summary>
/// Recolours a generated house's edges with its own vertex-cluster grid and 2D noise on a plane per
/// step: along the wall and up for walls, over the ground for floors.
/// </summary>
public sealed class PEVertexRecoloring : PostGenerationEvent
{
    public enum EPaintOn { WholeMesh = 0, UpperEdges = 1, LowerEdges = 2, ExcludeUpDownEdges = 3 }
    public enum EApply { Override = 0, Blend = 1 }
    public enum EAxis { Wall = 0, Flat = 1 }

    /// <summary>The "Axis" of the last run.</summary>
    public int executionAxis;

    public override void OnAfterAllGeneration(GeneratedField field, GeneratorVariables variables)
    {
        float ox = 0f, oy = 0f;
        var s = VertexPaint.RecolorSettings.Read(variables, nameof(PEVertexRecoloring), () =>
        {
            ox = field.Generator.Random.Next(-10000, 10000);
            oy = field.Generator.Random.Next(-10000, 10000);
        }, tagged: true);
        executionAxis = s.Axis;
        Func<Vector3, float> noise = s.Axis == (int)EAxis.Wall
            ? p => Noise.Perlin(2f * ox + (p.X + p.Z) * s.NoiseScale, oy + p.Y * s.NoiseScale)
            : p => Noise.Perlin(ox + p.X * s.NoiseScale, oy + p.Z * s.NoiseScale);
        foreach (var (transform, mesh) in VertexPaint.TargetMeshes(field, s.Tag))
            VertexPaint.Recolor(new MeshPaintHelper(transform, mesh).Grid, s, noise);
    }

    /// <summary>
    /// The step's view of a mesh: its colours, vertices and their world positions, and the grid of
    /// vertex clusters that finds how far each vertex lies from the top or bottom of its column.
    /// </summary>
    public sealed class MeshPaintHelper
    {
        public MeshPaintHelper(Transform? parent, Mesh? mesh)
        {
            this.parent = parent;
            this.mesh = mesh;
            Grid = new Engine.MeshPaintHelper(parent, mesh);
        }

        /// <summary>The grid the painting runs on.</summary>
        public Engine.MeshPaintHelper Grid { get; }

        public readonly Transform? parent;
        public readonly Mesh? mesh;
        /// <summary>Edited in place; written back by the step.</summary>
        public Color[] colors => Grid.Colors;
        public Vector3[] verts => Grid.Vertices;
        public Vector3[] worldPosVerts => Grid.WorldPositions;
        public IReadOnlyDictionary<Vector3Int, Engine.MeshPaintHelper.VertexCluster> clusterMap => Grid.Clusters;
        /// <summary>The grid's cell size; 1 until the grid is built.</summary>
        public float padding => Grid.Padding;

        public bool IsValid => Grid.IsValid;
        public void GeneratePaintingGrid() => Grid.GeneratePaintingGrid();
        public float GetEdgeFactor(int i, Vector3 p, bool upper, float falloff) => Grid.GetEdgeFactor(i, p, upper, falloff);
        public Engine.MeshPaintHelper.VertexCluster GetCluster(Vector3Int key) => Grid.GetCluster(key);
        public static Vector3Int RoundValueTo(Vector3 v, float to) => Engine.MeshPaintHelper.RoundValueTo(v, to);
    }
}
