/*
 * Integer pairs and triples that compare by value, so they can serve as dictionary keys. In both
 * structs the other equality members go through ==, and GetHashCode combines the same fields, so a
 * new field has to be added to both. They convert implicitly to float vectors, but there is no
 * conversion back.
 */
using System.Numerics;

namespace Engine;

/// <summary>A pair of ints: grid cells, levels saved as (main, sub) and the like.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X, Y;
    public Vector2Int(int x, int y) { X = x; Y = y; }
    public static Vector2Int Zero => default;
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);
    /// <summary>
    /// Floats hold whole numbers exactly up to 16777216; larger components may round.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);
    public bool Equals(Vector2Int o) => this == o;
    public override bool Equals(object? obj) => obj is Vector2Int v && v == this;
    /// <summary>
    /// HashCode.Combine is seeded per process, so the result must not be saved or used for
    /// repeatable generation.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public override string ToString() => $"({X}, {Y})";
}

public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X, Y, Z;
    public Vector3Int(int x, int y, int z) { X = x; Y = y; Z = z; }
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);
    public bool Equals(Vector3Int o) => this == o;
    public override bool Equals(object? obj) => obj is Vector3Int v && v == this;
    public override int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override string ToString() => $"({X}, {Y}, {Z})";
}
