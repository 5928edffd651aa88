using System.Numerics;
using _GameData_.Scripts.Entities.Navigation;
using Engine;

namespace Game.Scenes;

/// <summary>The guide arrow of a house scene: a flat yellow arrow of primitives around the player's feet, and the navigation that aims it.</summary>
public static class GuideArrow
{
    /// <summary>How far ahead of the character the arrow's tip floats.</summary>
    public const float Reach = 1.6f;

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
        PrimitiveObjects.Create("Shaft", Primitives.Box(new Vector3(0.28f, 0.08f, 0.6f), fill), null, model.Transform, new Vector3(0f, 0f, -0.3f), Quaternion.Identity);
        // A four-sided cone laid flat is the head.
        PrimitiveObjects.Create("Head", Primitives.Cone(0.4f, 0.5f, 4, fill), null, model.Transform, new Vector3(0f, 0f, 0.2f), Quat.Euler(90f, 45f, 0f));
        PrimitiveObjects.Create("Base", Primitives.Box(new Vector3(0.32f, 0.04f, 0.08f), rim), null, model.Transform, new Vector3(0f, -0.03f, -0.62f), Quaternion.Identity);
        var idle = model.AddComponent<ArrowIdle>();
        idle.Enabled = false;
        arrow.arrowModel = model;
        arrow.animator = idle;
        if (GameHost.Current is { } host)
            arrow.sfxObject = new SoundEffect(SoundBank.Pop, new SoundLayer(host.GetSystem<AudioSystem>().Sounds[SoundBank.Pop], 0.5f));
        navigation.arrowHint3D = arrow;
        return navigation;
    }
}
