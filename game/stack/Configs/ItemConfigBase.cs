using System.Numerics;
using Engine;

namespace Configs.Items;

/// <summary>One kind of item: its looks, its stacking step and its resting rotation.</summary>
public class ItemConfigBase : ScriptableAsset
{
    [Serializable]
    public struct Visual
    {
        /// <summary>A model whose shared materials the item takes.</summary>
        public MeshRenderer? prefab;
        public Mesh? sharedMesh;
        public Vector3 meshSize;

        public Visual(MeshRenderer? prefab)
        {
            this.prefab = prefab;
            sharedMesh = null;
            meshSize = default;
            OnMeshRendererChanged();
        }

        /// <summary>Caches the model's mesh and its size; run whenever <see cref="prefab"/> changes.</summary>
        public void OnMeshRendererChanged()
        {
            sharedMesh = prefab != null ? prefab.GetComponent<MeshFilter>()?.SharedMesh : null;
            meshSize = sharedMesh?.Bounds.Size ?? Vector3.Zero;
        }
    }

    public Texture? icon;
    public Visual[] visuals = [];
    /// <summary>Fixed stacking step; 0 takes the height of the chosen mesh.</summary>
    public float ConstStepY;
    /// <summary>Random spread of the resting rotation in degrees; only y (yaw) is used.</summary>
    public Vector3 MaxRotateForEveryCoordinates;
    /// <summary>Resting rotation in the receiver, Euler degrees.</summary>
    public Vector3 originRotate;

    public Texture? Icon => icon;

    /// <summary>One visual at random: its mesh, its model's materials and the stacking height.</summary>
    public void GetMeshData(out Mesh? mesh, out Material?[] materials, out float height)
    {
        if (visuals.Length == 0)
            throw new InvalidOperationException($"Item kind \"{Name}\" has no visuals.");
        var visual = visuals[Rand.Range(0, visuals.Length)];
        mesh = visual.sharedMesh;
        materials = visual.prefab != null ? visual.prefab.SharedMaterials : [];
        height = ConstStepY != 0f ? ConstStepY : visual.meshSize.Y;
    }

    /// <summary>
    /// The resting rotation: <see cref="originRotate"/>, with the yaw drawn from
    /// [y - <paramref name="yawSpread"/>, y + <paramref name="yawSpread"/>] when <paramref name="randomYaw"/>.
    /// </summary>
    public Quaternion RestingRotation(bool randomYaw, float yawSpread)
    {
        var e = originRotate;
        if (randomYaw) e.Y = Rand.Range(e.Y - yawSpread, e.Y + yawSpread);
        return Quat.Euler(e);
    }
}
