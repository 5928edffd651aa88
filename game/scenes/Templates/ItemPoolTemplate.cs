using _GameData_.Scripts.Stack.Pool;
using System.Numerics;
using _GameData_.Scripts.Entities.Trash;
using Common;
using Configs.Items;
using Game.Scripts.Core;
using Engine;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack.Item;
using Quellon.ObjectPool.Component.Global;

namespace Game.Scenes.Templates;

/// <summary>The scene object that holds the item pool, with a template for each of its pools.</summary>
public static class ItemPoolTemplate
{
    /// <summary>
    /// The templates of a run. The pools are global per template, so every house scene must bring the
    /// same ones: fresh templates would fill a fresh set of pools at each scene start.
    /// </summary>
    private sealed class Templates
    {
        public readonly ItemBase Item = ItemTemplate.Create();
        public readonly TrashComponent PaintTrash = MakePaintTrash();
        public readonly Dictionary<string, ParticleSystem> Effects = new();

        public ParticleSystem Effect(string name)
        {
            if (!Effects.TryGetValue(name, out var effect))
                Effects[name] = effect = MakeEffect(name);
            return effect;
        }
    }

    /// <summary>Old paint in a few shades; each flake keeps the one it drew when its pool made it.</summary>
    private static readonly Color32[] FlakeColors = [new(214, 206, 190), new(190, 176, 150), new(226, 222, 214)];

    /// <summary>
    /// A flake of scraped paint: a loose body the cleaner takes, dormant until the spawner enables it,
    /// which goes back to its pool once collected.
    /// </summary>
    private static TrashComponent MakePaintTrash()
    {
        var size = new Vector3(0.18f, 0.03f, 0.14f);
        var flakes = new ItemConfigBase { Name = "Paint flakes" };
        flakes.visuals = FlakeColors.Select((c, i) =>
        {
            var look = GameObject.CreateTemplate("paint flake " + i);
            look.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size * (1f - 0.15f * i), c);
            look.AddComponent<MeshRenderer>().SharedMaterial = GameHost.Current?.GetSystem<RenderingSystem>().DefaultMaterial ?? new Material(Shader.Lit);
            return new ItemConfigBase.Visual(look.GetComponent<MeshRenderer>());
        }).ToArray();
        var go = GameObject.CreateTemplate("paint trash");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var trash = go.AddComponent<TrashRandomMeshComponent>();
        trash.config = flakes;
        trash.ObstacleLayer = Obstacle.Trash;
        trash.Enabled = false;
        return trash;
    }

    /// <summary>A one-shot puff of small bits that stops by itself and goes back to its pool.</summary>
    private static ParticleSystem MakeEffect(string name)
    {
        var effect = GameObject.CreateTemplate(name).AddComponent<ParticleSystem>();
        effect.Looping = false;
        effect.Duration = 0.6f;
        effect.RateOverTime = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, name.Contains("puff") ? 8 : 12));
        effect.StartLifetime = new MinMax(0.3f, 0.55f);
        effect.StartSpeed = new MinMax(1.5f, 3.5f);
        effect.StartSize = new MinMax(0.06f, 0.16f);
        effect.GravityModifier = name.Contains("puff") ? 0f : 1f;
        effect.Shape = ParticleShape.Sphere;
        effect.ShapeRadius = 0.2f;
        effect.SizeOverLifetime = (1f, 0.2f);
        effect.StartColor = name switch
        {
            "money" => new Color(1f, 0.84f, 0.2f),
            "paint" => new Color(0.95f, 0.55f, 0.45f),
            _ => new Color(0.9f, 0.88f, 0.82f),
        };
        effect.StopAction = ParticleStopAction.Disable;
        return effect;
    }

    private static Templates Run => HostLocal.Get(typeof(Templates), static () => new Templates());

    /// <summary>The run's one-shot effect of the name (the pools' templates), for objects that play their own.</summary>
    public static ParticleSystem Effect(string name) => Run.Effect(name);

    /// <summary>The run's item template.</summary>
    public static ItemBase SharedItem => Run.Item;

    /// <summary>Made inactive, filled, then switched on: registration warms the pools up (only what is missing).</summary>
    public static ItemPool Create(ItemBase? itemTemplate = null)
    {
        var run = Run;
        var go = new GameObject("ItemPool");
        go.SetActive(false);
        var pool = go.AddComponent<ItemPool>();
        pool.globalPooled = new PrefabPooled<ItemBase>(itemTemplate ?? run.Item);
        pool.trashPaintPool = new PrefabPooled<TrashComponent>(run.PaintTrash);
        pool.vfxHitPool = new(run.Effect("hit"));
        pool.vfxDecorFloorPuff = new(run.Effect("floor puff"));
        pool.vfxScratchPool = new(run.Effect("scratch"));
        pool.vfxScratchFragmentsPool = new(run.Effect("scratch fragments"));
        pool.vfxPaintPool = new(run.Effect("paint"));
        pool.vfxMoneyPool = new(run.Effect("money"));
        pool.vfxTrashFragmentPool = new(run.Effect("trash fragments"));
        pool.vfxPuffSuction = new(run.Effect("suction puff"));
        go.SetActive(true);
        return pool;
    }
}
