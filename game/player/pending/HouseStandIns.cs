/*
 * Supplies small house types for the instruments and the vacuum to call: furniture counts its own
 * damage down, a wall only shows its crack object, and throwing a trash pack does nothing unless a
 * subclass overrides it.
 */
using System.Numerics;
using Engine;

// Stand-ins until the house work lands: only what the player's instruments and the vacuum call.
public interface IObjectHighlight
{
    void Setup();
    void Highlight();
    void Unhighlight();
    void Demo();
}

namespace _GameData_.Scripts.Entities.Demolish
{
    public class FurnitureComponent : Component
    {
        public float Hp = 10f;
        public bool IsDestroy { get; set; }
        public IObjectHighlight? objectHighlight { get; set; }
        public virtual void Hit(int damage)
        {
            // Zero already counts as destroyed: 10 Hp and two hits of 5 set the flag. Further hits
            // take Hp below zero, and Hit never clears the flag.
            Hp -= damage;
            if (Hp <= 0) IsDestroy = true;
        }
    }

    public class WallComponent : Component
    {
        public _GameData_.Scripts.ScriptableObjects.Settings.WallSettings? wallSettings;
        public GameObject? crackParent;
        public void Hit(int damage, Vector3 from, bool ignoreForce) => crackParent?.SetActive(true);
    }
}

namespace _GameData_.Scripts.Entities.TriggerZones
{
    public class DumpTriggerZone : Component
    {
    }
}

namespace _GameData_.Scripts.Entities.Trash
{
    public interface IFullComponent
    {
        bool IsFull { get; }
    }

    public class TrashPack : Component
    {
        public virtual void ThrowTrash(TriggerZones.DumpTriggerZone dump, Transform character) { }
    }
}
