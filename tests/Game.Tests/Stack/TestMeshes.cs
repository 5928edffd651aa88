/*
 * Makes box meshes from bounds alone, centred on the origin.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Stack;

internal static class TestMeshes
{
    public static Mesh Box(Vector3 size) => new() { Bounds = new Bounds(Vector3.Zero, size) };
}
