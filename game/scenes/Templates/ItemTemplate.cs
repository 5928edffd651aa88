using System.Numerics;
using Common;
using Configs.Items;
using Engine;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;

namespace Game.Scenes.Templates;

/// <summary>The one item template every pool of items copies, and item kinds made in code.</summary>
public static class ItemTemplate
{
    /// <summary>An item: renderer, the two movers, the arrival animation, all wired.</summary>
    public static ItemBase Create(string name = "Item")
    {
        var go = GameObject.CreateTemplate(name);
        // The look sits on a child the clips scale, so the item itself keeps scale 1 and its stack's
        // heights stay exact when it is taken away in the middle of a bounce.
        var visual = new GameObject(VisualName);
        visual.Transform.SetParent(go.Transform, false);
        var filter = visual.AddComponent<MeshFilter>();
        var renderer = visual.AddComponent<MeshRenderer>();
        var local = go.AddComponent<ItemMoverLocal>();
        var world = go.AddComponent<ItemMoverTransform>();
        go.AddComponent<PoseRig>(); // the animator poses only objects with a rig
        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.Enabled = false; // switched on by the arrival animation, off again at idle
        var anim = go.AddComponent<ItemAnim>();
        anim.moverWorld = world;
        anim.animator = animator;
        var item = go.AddComponent<ItemBase>();
        item.meshFilter = filter;
        item.meshRenderer = renderer;
        item.moverLocal = local;
        item.moverTransform = world;
        item.itemAnim = anim;
        return item;
    }

    public const float BounceLength = 0.25f;
    public const float DisappearLength = 0.2f;

    /// <summary>
    /// Idle, a short squash-and-stretch on "Bounce", and a shrink on "Disappear" whose end raises the
    /// event that hides the item. Both clips go back to idle, so a reused item starts at rest.
    /// </summary>
    public static readonly AnimatorController Controller = MakeController();

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Item");
        c.AddParameter(ItemAnim.BounceHash, AnimatorParameterType.Trigger);
        c.AddParameter(ItemAnim.DisappearHash, AnimatorParameterType.Trigger);
        c.AddState("Idle");
        c.AddState("Bounce", (rig, time, _, _) =>
        {
            float k = MathF.Sin(time / BounceLength * MathF.PI) * 0.25f;
            SetVisualScale(rig, new Vector3(1f + k, 1f - k, 1f + k));
        }, BounceLength, loop: false);
        c.AddState("Disappear", (rig, time, _, _) =>
            SetVisualScale(rig, new Vector3(MathF.Max(0f, 1f - time / DisappearLength))), DisappearLength, loop: false)
            .WithEvent(DisappearLength, ItemAnim.DisappearedEvent);
        c.AddTransition(null, "Bounce", new AnimatorCondition(ItemAnim.BounceHash, AnimatorConditionMode.If));
        c.AddTransition(null, "Disappear", new AnimatorCondition(ItemAnim.DisappearHash, AnimatorConditionMode.If));
        c.Transitions.Add(new AnimatorTransition { From = "Bounce", To = "Idle", HasExitTime = true, ExitTime = 1f, Duration = 0f });
        c.Transitions.Add(new AnimatorTransition { From = "Disappear", To = "Idle", HasExitTime = true, ExitTime = 1f, Duration = 0f });
        return c;
    }

    /// <summary>The child holding the look; the rig knows it as its body.</summary>
    public const string VisualName = "Body";

    private static void SetVisualScale(PoseRig rig, Vector3 scale)
    {
        if (rig.Get(PoseRig.Part.Body) is { } body) body.LocalScale = scale;
    }

    private sealed class RunMoney
    {
        public readonly ItemConfigBase Kind = MoneyKind();
    }

    /// <summary>The run's money kind: one kind for every house, so a pooled item keeps its look.</summary>
    public static ItemConfigBase Money => HostLocal.Get(typeof(RunMoney), static () => new RunMoney()).Kind;

    /// <summary>A banknote bundle: a flat green box; its stacking step is the box's height.</summary>
    public static ItemConfigBase MoneyKind()
    {
        var model = GameObject.CreateTemplate("Money model");
        model.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.34f, 0.07f, 0.18f), new Color32(96, 190, 92));
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material.CreateLit(Color.White);
        return Kind("Money", 0f, renderer);
    }

    private sealed class RunTrash
    {
        public readonly ItemConfigBase Kind = TrashKind();
    }

    /// <summary>The run's trash kind (the bulldozer's load), one for every house like the money kind.</summary>
    public static ItemConfigBase Trash => HostLocal.Get(typeof(RunTrash), static () => new RunTrash()).Kind;

    /// <summary>A chunk of rubble: a flat grey block with a brick on top; its stacking step is its height.</summary>
    public static ItemConfigBase TrashKind()
    {
        var model = GameObject.CreateTemplate("Trash model");
        model.AddComponent<MeshFilter>().SharedMesh = MeshCombiner.Combine(new[]
        {
            new CombineInstance(Primitives.Box(new Vector3(0.3f, 0.07f, 0.3f), new Color32(150, 140, 128)), Matrix4x4.Identity),
            new CombineInstance(Primitives.Box(new Vector3(0.14f, 0.05f, 0.1f), new Color32(190, 90, 60)), Matrix4x4.CreateTranslation(0.05f, 0.05f, -0.04f)),
        }, name: "Trash chunk");
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material.CreateLit(Color.White);
        return Kind("Trash", 0.07f, renderer);
    }

    /// <summary>A kind with a fixed stacking step and one look.</summary>
    public static ItemConfigBase Kind(string name, float stepY, MeshRenderer? model = null)
    {
        var config = new ItemConfigBase { Name = name, ConstStepY = stepY };
        config.visuals = [new ItemConfigBase.Visual(model)];
        return config;
    }
}
