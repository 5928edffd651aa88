/*
 * Describes one scale tween by length, easing and target; the furniture spot and the building
 * fence both play an "up" value and then a "down" one.
 */
using System.Numerics;
using Engine;

namespace _GameData_.Scripts.Entities.Decoration;

public partial class DecorationFurnitureComponent : Component
{
    /// <summary>One scale step of a pop-in bounce.</summary>
    [Serializable]
    public struct BounceSetting
    {
        public float duration;
        public Ease Ease;
        public Vector3 scale;

        public BounceSetting(float duration, Ease ease, Vector3 scale)
        {
            this.duration = duration;
            Ease = ease;
            this.scale = scale;
        }
    }
}
