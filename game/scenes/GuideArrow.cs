using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using Engine;

namespace Game.Scenes;

/// <summary>The guide arrow of a house scene: a flat yellow arrow of primitives around the player's feet, and the navigation that aims it.</summary>
public static class GuideArrow
{
    /// <summary>How far ahead of the character the arrow's tip floats.</summary>
    public const float Reach = 1.8f;

    public static NavigationComponent Build(HouseContent.Places places)
    {
        var navigation = new GameObject("Navigation").AddComponent<NavigationComponent>();
        navigation.dump = places.Dump.Root.Transform;
        navigation.craftTable = places.CraftTable.Root.Transform;
        navigation.shop = places.Shop.Root.Transform;

        var arrowObject = new GameObject("Guide Arrow");
        var arrow = arrowObject.AddComponent<ArrowHint3D>();
        // The model pops from its scale 0; the bob moves it along the heading.
        var model = new GameObject("Model");
        model.Transform.SetParent(arrowObject.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, 0.15f, Reach);
        model.Transform.LocalScale = Vector3.Zero;
        var fill = new Color32(255, 210, 40, 255);
        var rim = new Color32(200, 120, 20, 255);
        PrimitiveObjects.Create("Shaft", Primitives.Box(new Vector3(0.4f, 0.1f, 0.8f), fill), null, model.Transform, new Vector3(0f, 0f, -0.4f), Quaternion.Identity);
        // A four-sided cone laid forward and pressed flat is the head.
        var head = PrimitiveObjects.Create("Head", Primitives.Cone(0.6f, 0.7f, 4, fill), null, model.Transform, new Vector3(0f, 0f, 0.35f), Quat.Euler(90f, 0f, 0f));
        head.Transform.LocalScale = new Vector3(1f, 1f, 0.25f);
        PrimitiveObjects.Create("Base", Primitives.Box(new Vector3(0.44f, 0.06f, 0.1f), rim), null, model.Transform, new Vector3(0f, -0.03f, -0.82f), Quaternion.Identity);
        var idle = model.AddComponent<ArrowIdle>();
        idle.Enabled = false;
        arrow.arrowModel = model;
        arrow.animator = idle;
        if (GameHost.Current is { } host)
            arrow.sfxObject = new SoundEffect(SoundBank.Pop, new SoundLayer(host.GetSystem<AudioSystem>().Sounds[SoundBank.Pop], 0.5f));
        navigation.arrowHint3D = arrow;
        navigation.GameObject.AddComponent<WorkerStartPoint>();
        return navigation;
    }
}
