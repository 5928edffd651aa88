using System.Numerics;
using _GameData_.Scripts.Entities.Events;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The bulldozer's unlock scene, placed in the houses that come without a bulldozer: a shot of the
/// car pad, confetti on both sides of it and a caption over it.
/// </summary>
public static class BulldozerUnlock
{
    /// <summary>Above the bodies' cameras and the auction's, below the exit truck's.</summary>
    public const int ShotPriority = 18;

    /// <summary>True when the house being built has no bulldozer of its own.</summary>
    public static bool Wanted(Scene scene, GameSettings settings)
    {
        var names = Resources.Load<LevelSettings>(LevelSettings.ResourceName)?.levelsName ?? [];
        int index = Array.IndexOf(names, scene.Name);
        return index >= 0 && index < settings.LevelItems.Count && !settings.LevelItems[index].IsAvailableBulldozer;
    }

    public static AchievementBulldozerComponent Build(HouseContent.Place carPad)
    {
        var pad = carPad.Root.Transform;
        var root = new GameObject("Bulldozer unlock");
        // Beside the pad, not under it: the pad hides in the decoration phase, when the scene plays.
        root.Transform.SetParent(pad.Parent, false);
        root.Transform.LocalPosition = pad.LocalPosition;
        var scene = root.AddComponent<AchievementBulldozerComponent>();

        scene.virtualCamera = HouseMagnet.Shot(root.Transform, "Bulldozer unlock camera", pad, pad, new Vector3(-3f, 5f, -7f), ShotPriority);

        scene.confetti.Add(AuctionStage.Sparks(root.Transform, "Confetti left", new Vector3(-1.6f, 1.5f, 0f), new Color(1f, 0.3f, 0.5f, 1f), new Color(0.3f, 0.7f, 1f, 1f), 80));
        scene.confetti.Add(AuctionStage.Sparks(root.Transform, "Confetti right", new Vector3(1.6f, 1.5f, 0f), new Color(1f, 0.9f, 0.2f, 1f), new Color(0.4f, 1f, 0.4f, 1f), 80));
        scene.confettiSFX = AuctionStage.AuctionOut;

        var caption = new GameObject("Caption");
        caption.Transform.SetParent(root.Transform, false);
        caption.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var text = caption.AddComponent<WorldText>();
        text.Text = "";
        text.CharacterSize = 0.8f;
        text.Color = new Color(1f, 0.85f, 0.2f, 1f);
        scene.titleText = text;
        return scene;
    }
}
