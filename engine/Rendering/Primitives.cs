/*
 * Builds simple meshes in code: each shape method fills a fresh MeshWriter and returns the result
 * of its ToMesh. Grid-like surfaces add vertices row by row, then give Grid the start index and
 * cell counts, while boxes, caps and rings pass corners or indices directly. Triangles run so that
 * the cross product of their first two edges points out of the surface, which a new shape has to
 * keep. Round walls and rings add segments + 1 vertices per turn, so the seam holds one vertex
 * with u = 0 and one with u = 1.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A new kind also needs an arm in the switch of Primitives.Create, which throws for a value it
/// doesn't list.
/// </summary>
public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Cone, Plane, Quad, Ring, RoundedBox }

/// <summary>
/// Low-poly primitive meshes with vertex colours, centred on the origin. Boxes have flat faces;
/// round shapes take a segment count so models stay cheap.
/// </summary>
public static class Primitives
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>The default shape of each kind (unit box, sphere of diameter 1, cylinder and capsule 2 high, 10 x 10 plane).</summary>
    public static Mesh Create(PrimitiveType type, Color32? color = null) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One, color),
        PrimitiveType.Sphere => Sphere(0.5f, 16, 10, color),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 16, color),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 16, color),
        PrimitiveType.Cone => Cone(0.5f, 1f, 16, color),
        PrimitiveType.Plane => Plane(new Vector2(10, 10), 1, color),
        PrimitiveType.Quad => Quad(Vector2.One, color),
        PrimitiveType.Ring => Ring(0.4f, 0.5f, 32, color),
        PrimitiveType.RoundedBox => RoundedBox(Vector3.One, 0.1f, 2, color),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive."),
    };

    public static Mesh Box(Vector3 size, Color32? color = null)
    {
        // A single negative size would mirror the corners and turn the faces inside out. Zero
        // passes and gives a flattened box.
        if (size.X < 0 || size.Y < 0 || size.Z < 0) throw new ArgumentOutOfRangeException(nameof(size), size, "Box sizes must not be negative.");
        var w = new MeshWriter { Color = color ?? White };
        var h = size * 0.5f;
        // Scales corner signs by the half sizes: for size (2, 4, 6), P(1, -1, 1) is (1, -2, 3).
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        w.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back (-z)
        w.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // front (+z)
        w.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // left (-x)
        w.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right (+x)
        w.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top (+y)
        w.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // bottom (-y)
        return w.ToMesh("Box");
    }

    /// <summary>
    /// Rows climb from the bottom pole (phi = 0) to the top pole (phi = pi), each pole being a
    /// whole row of coinciding points. The defaults give 11 rows of 17 vertices, 187 in all.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color32? color = null)
    {
        CheckCount(segments, 3, nameof(segments));
        CheckCount(rings, 2, nameof(rings));
        var w = new MeshWriter { Color = color ?? White };
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = MathF.PI * v;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, theta = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                w.Add(n * radius, n, new Vector2(u, v));
            }
        }
        // Columns run towards +x and rows towards +y where the surface faces +z, and x cross y
        // points outwards there, so the grid is flipped. Plane has the opposite handedness and
        // isn't.
        w.Grid(0, rings, segments, flip: true);
        return w.ToMesh("Sphere");
    }

    /// <summary>
    /// Equal radii make the slope in Frustum zero, so the wall normals are horizontal.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color32? color = null)
        => Frustum(radius, radius, height, segments, color, "Cylinder");

    /// <summary>A cone standing on its base, apex up.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, Color32? color = null)
        => Frustum(radius, 0f, height, segments, color, "Cone");

    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, Color32? color, string name = "Frustum")
    {
        CheckCount(segments, 3, nameof(segments));
        var w = new MeshWriter { Color = color ?? White };
        float h = height * 0.5f;
        // Vertical part of the wall normal before normalising. For radii 0.5 and 0 with height 1
        // it is 0.5: the normal (1, 0.5) is perpendicular to the wall direction (-0.5, 1). The
        // lower bound on height avoids dividing by zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int side = w.Positions.Count;
        for (int row = 0; row <= 1; row++)
        {
            float y = row == 0 ? -h : h, r = row == 0 ? bottomRadius : topRadius;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, a = MathF.Tau * u;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                w.Add(dir * r + new Vector3(0, y, 0), n, new Vector2(u, row));
            }
        }
        w.Grid(side, 1, segments, flip: true);
        // Caps add rim vertices of their own instead of reusing the wall's, because the same
        // points need vertical normals here; sharing them would smooth away the hard edge.
        Cap(w, bottomRadius, -h, segments, up: false);
        // A cone's top radius of 0 would only give a cap of zero-area triangles.
        if (topRadius > 0) Cap(w, topRadius, h, segments, up: true);
        return w.ToMesh(name);
    }

    public static Mesh Capsule(float radius, float height, int segments = 16, Color32? color = null)
    {
        CheckCount(segments, 3, nameof(segments));
        var w = new MeshWriter { Color = color ?? White };
        // Rows of cells per hemisphere, at least two: 16 segments give 4, hence 9 rows of cells
        // and 10 rows of vertices.
        int half = Math.Max(2, segments / 4);
        // Height includes both round ends, so radius 0.5 and height 2 put the hemisphere centres
        // at -0.5 and 0.5. When height is below twice the radius, mid stays 0 and the result is a
        // full sphere, taller than asked.
        float mid = MathF.Max(0, height * 0.5f - radius);
        int rows = half * 2 + 1;
        for (int r = 0; r <= rows; r++)
        {
            // Bottom hemisphere rows 0..half, top hemisphere rows half+1..rows.
            bool top = r > half;
            // Rows half and half + 1 both have phi = pi / 2 but different centres, so the cells
            // between them form the straight wall.
            float phi = top ? MathF.PI * 0.5f + MathF.PI * 0.5f * (r - half - 1) / half : MathF.PI * 0.5f * r / half;
            float cy = top ? mid : -mid;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, theta = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                var p = n * radius + new Vector3(0, cy, 0);
                w.Add(p, n, new Vector2(u, (p.Y + height * 0.5f) / MathF.Max(height, 1e-6f)));
            }
        }
        w.Grid(0, rows, segments, flip: true);
        return w.ToMesh("Capsule");
    }

    /// <summary>A flat plane in x-z facing up, with <paramref name="divisions"/> cells a side.</summary>
    public static Mesh Plane(Vector2 size, int divisions = 1, Color32? color = null)
    {
        CheckCount(divisions, 1, nameof(divisions));
        var w = new MeshWriter { Color = color ?? White };
        for (int r = 0; r <= divisions; r++)
        for (int c = 0; c <= divisions; c++)
        {
            float u = c / (float)divisions, v = r / (float)divisions;
            // The size's Y is the extent along z. A width of 10 puts x between -5 and 5.
            w.Add(new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
        }
        w.Grid(0, divisions, divisions);
        return w.ToMesh("Plane");
    }

    /// <summary>A quad in x-y facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(Vector2 size, Color32? color = null)
    {
        var w = new MeshWriter { Color = color ?? White };
        var h = size * 0.5f;
        w.Quad(new(-h.X, -h.Y, 0), new(-h.X, h.Y, 0), new(h.X, h.Y, 0), new(h.X, -h.Y, 0));
        return w.ToMesh("Quad");
    }

    /// <summary>A flat annulus in x-z facing up; u runs round the ring, v from inner to outer edge.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 32, Color32? color = null)
    {
        CheckCount(segments, 3, nameof(segments));
        if (innerRadius < 0 || outerRadius <= innerRadius)
            throw new ArgumentOutOfRangeException(nameof(outerRadius), outerRadius, "A ring needs 0 <= inner radius < outer radius.");
        var w = new MeshWriter { Color = color ?? White };
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments, a = MathF.Tau * u;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            w.Add(dir * innerRadius, Vector3.UnitY, new Vector2(u, 0));
            w.Add(dir * outerRadius, Vector3.UnitY, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices come in pairs, inner at 2s and outer at 2s + 1, so segment 0 uses triangles
            // (0, 1, 3) and (0, 3, 2). This relies on the ring being the first thing written.
            int i = s * 2;
            w.Tri(i, i + 1, i + 3);
            w.Tri(i, i + 3, i + 2);
        }
        return w.ToMesh("Ring");
    }

    /// <summary>A box whose edges are rounded with <paramref name="radius"/>, <paramref name="steps"/> faces per bevel.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int steps = 2, Color32? color = null)
    {
        CheckCount(steps, 1, nameof(steps));
        var h = size * 0.5f;
        // Keeps inner from going negative, as the Clamp below needs its minimum under its maximum.
        // A negative size makes Math.Clamp throw.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        var w = new MeshWriter { Color = color ?? White };
        int n = steps * 2 + 1; // cells per face side: bevels and the flat middle
        // Each face is a grid; its points are placed on the rounded surface.
        (Vector3 normal, Vector3 u, Vector3 v)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        foreach (var (normal, u, v) in faces)
        {
            int start = w.Positions.Count;
            for (int r = 0; r <= n; r++)
            for (int c = 0; c <= n; c++)
            {
                float a = Param(c, MathF.Abs(Vector3.Dot(u, h))), b = Param(r, MathF.Abs(Vector3.Dot(v, h)));
                var cube = (normal + u * a + v * b) * h;
                // The nearest point of the inner box; going out from it by radius rounds edges and
                // corners. Faces meeting at an edge compute the same points and normals there, so
                // they join smoothly.
                var core = Vector3.Clamp(cube, -inner, inner);
                var off = cube - core;
                // With radius 0 the offset vanishes, and the face normal stands in, giving a sharp
                // box.
                var dir = off.LengthSquared() > 1e-12f ? Vector3.Normalize(off) : normal;
                w.Add(core + dir * radius, dir, new Vector2(c / (float)n, r / (float)n));
            }
            // u x v points against the normal for half of the faces: wind each face so it faces out.
            bool flip = Vector3.Dot(Vector3.Cross(u, v), normal) > 0;
            // Each of the six table rows gives a dot product of -1 (X cross Y is Z, against -Z),
            // so flip is false for them. A row of opposite handedness would be flipped.
            w.Grid(start, n, n, flip);
        }
        return w.ToMesh("RoundedBox");

        // -1 .. 1 along a face axis of half extent e: steps cells over each bevel, one across the flat middle.
        float Param(int i, float e)
        {
            // Bevel width as a fraction of the half extent. With e = 0.5, radius 0.1 and 2 steps
            // it is 0.2, and i = 0..5 gives -1, -0.9, -0.8, 0.8, 0.9, 1.
            float bevel = e > 1e-6f ? radius / e : 0f;
            return i <= steps ? -1f + bevel * i / steps : 1f - bevel * (n - i) / steps;
        }
    }

    /// <summary>
    /// Adds a disc as a fan around a centre vertex, with texture coordinates mapping the circle
    /// into the unit square.
    /// </summary>
    private static void Cap(MeshWriter w, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = w.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            w.Add(dir * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            // Rim vertices directly follow the centre, and the extra one at the end lets b = a + 1
            // hold for the last segment too.
            int a = centre + 1 + s, b = a + 1;
            if (up) w.Tri(centre, a, b);
            else w.Tri(centre, b, a);
        }
    }

    /// <summary>
    /// Runs before the loops, which divide by these counts.
    /// </summary>
    private static void CheckCount(int value, int min, string name)
    {
        if (value < min) throw new ArgumentOutOfRangeException(name, value, $"{name} must be at least {min}.");
    }
}
