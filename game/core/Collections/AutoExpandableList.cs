using Engine;

namespace Common.Collections;

/// <summary>A list of scene components that grows by cloning its first entry.</summary>
public class AutoExpandableList<T> where T : Component
{
    public List<T> list;

    public event Action<T>? OnSpawn;

    public AutoExpandableList(IEnumerable<T> components)
    {
        list = new List<T>(components);
    }

    public IReadOnlyList<T> List => list;

    public T this[int index]
    {
        get
        {
            PopulateTo(index);
            return list[index];
        }
        set
        {
            PopulateTo(index);
            list[index] = value;
        }
    }

    /// <summary>Clones entry 0 under its parent until the list holds <paramref name="index"/>.</summary>
    public void PopulateTo(int index)
    {
        if (list.Count == 0) throw new InvalidOperationException("An expandable list needs one entry to clone.");
        while (list.Count <= index)
        {
            var first = list[0];
            var clone = EngineObject.Instantiate(first, first.Transform.Parent);
            OnSpawn?.Invoke(clone);
            list.Add(clone);
        }
    }

    /// <summary>Activates the first <paramref name="length"/> entries and deactivates the rest.</summary>
    public void Trim(int length)
    {
        for (int i = 0; i < list.Count; i++) list[i].GameObject.SetActive(i < length);
    }
}
