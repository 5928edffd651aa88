using Engine;

namespace _GameData_.Scripts.Entities.NPC;

/// <summary>The parts of one outfit; they wait inactive in the template.</summary>
[Serializable]
public struct ClothesList
{
    public List<GameObject> data;
}

/// <summary>Numbered outfits of a buyer: dressing one shows its parts and remembers its number.</summary>
public class ClothesPackComponent : Component
{
    public List<ClothesList> ClothesLists = new();

    public int PresetClothes { get; private set; }

    public void SetupClothes(int index)
    {
        if (index < 0 || index >= ClothesLists.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{Name}\" has {ClothesLists.Count} outfits.");
        PresetClothes = index;
        foreach (var part in ClothesLists[index].data ?? [])
            if (part.IsAlive()) part.SetActive(true);
    }
}
