/*
 * Records rendering steps in call order and draws nothing itself; a device later walks Commands
 * and carries them out. Target and matrices act as running state for the steps after them, so set
 * them before the draws that need them. On the CPU device, clears and mesh draws are skipped while
 * the target is null.
 */
using System.Numerics;

namespace Engine;

/// <summary>A recorded list of draws into render targets, run by <see cref="Graphics.ExecuteCommandBuffer"/>.</summary>
public sealed class CommandBuffer
{
    public abstract record Command;
    public sealed record SetTarget(RenderTexture? Target) : Command;
    public sealed record ClearTarget(bool Depth, bool Color, Color Background) : Command;
    /// <summary>View and projection in the engine's convention (left-handed view space looking along +z).</summary>
    public sealed record SetViewProjection(Matrix4x4 View, Matrix4x4 Projection) : Command;
    public sealed record DrawMeshCommand(Mesh Mesh, Matrix4x4 Matrix, Material Material, int SubMesh) : Command;
    public sealed record BlitCommand(Texture Source, RenderTexture Target, Material? Material, Vector2 Scale, Vector2 Offset) : Command;

    private readonly List<Command> commands = new();

    public string Name { get; set; } = "Commands";
    /// <summary>
    /// This is a view of the live list, so recording while a device enumerates it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Command> Commands => commands;

    public void SetRenderTarget(RenderTexture? target) => commands.Add(new SetTarget(target));
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color background) => commands.Add(new ClearTarget(clearDepth, clearColor, background));
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) => commands.Add(new SetViewProjection(view, projection));

    /// <summary>
    /// Null arguments throw here, at the recording call, not later during execution. The matrix is
    /// copied but the material is held by reference, so changes made to it before execution affect
    /// the draw.
    /// </summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        commands.Add(new DrawMeshCommand(mesh, matrix, material, subMesh));
    }

    public void Blit(Texture source, RenderTexture target, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        // Scale one and offset zero map the whole source onto the whole target.
        commands.Add(new BlitCommand(source, target, material, Vector2.One, Vector2.Zero));
    }

    /// <summary>
    /// Executing on the CPU device leaves the list intact, so call this before recording afresh.
    /// </summary>
    public void Clear() => commands.Clear();
}
