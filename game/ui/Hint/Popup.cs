using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>What the pop-ups beside the player share: where the player is on screen, the follow step and the pop tweens.</summary>
public static class Popup
{
    /// <summary>The controlled character's point on screen plus <paramref name="step"/>; null while there is no character or camera.</summary>
    public static Vector3? Target(Camera? camera, GameplayComponent? hub, Vector3 step)
    {
        var cam = camera.IsAlive() ? camera : Camera.Main;
        if (cam == null || hub?.data.CurrentCharacter is not { } character || !character.IsAlive()) return null;
        var screen = cam.WorldToScreenPoint(character.Position);
        // The interface has no depth: only the screen point counts.
        return new Vector3(screen.X, screen.Y, 0f) + step;
    }

    public static void Place(Transform t, Vector3? target)
    {
        if (target is { } at) t.Position = at;
    }

    /// <summary>Moves toward the target by at most <paramref name="maxStep"/> screen units.</summary>
    public static void Follow(Transform t, Vector3? target, float maxStep)
    {
        if (target is { } at) t.Position = Vec.MoveTowards(t.Position, at, maxStep);
    }

    public static Tween ScaleTo(Transform t, DecorationFurnitureComponent.BounceSetting setting, Action onEnd) =>
        t.TweenScale(setting.scale, setting.duration).SetEase(setting.Ease).SetLink(t.GameObject).OnComplete(onEnd);
}
