using Engine;
using Quellon.Collections;

namespace Collections;

public static class RandomList
{
    /// <summary>One weighted element; a weight of 0 counts as 1.</summary>
    [Serializable]
    public struct Element<T> : IEquatable<Element<T>>
    {
        public T value;
        public uint point;
        /// <summary>Share of the total, for display.</summary>
        public float Probability;

        public Element(T value, uint point)
        {
            this.value = value;
            this.point = point <= 1 ? 1u : point;
            Probability = 0f;
        }

        public readonly uint Point => point;

        public static implicit operator T(Element<T> e) => e.value;

        public readonly bool Equals(Element<T> other) =>
            EqualityComparer<T>.Default.Equals(value, other.value) && point == other.point && Probability.Equals(other.Probability);

        public override readonly bool Equals(object? obj) => obj is Element<T> e && Equals(e);
        public override readonly int GetHashCode() => HashCode.Combine(value, point, Probability);
    }
}

/// <summary>
/// A list drawn by weight: each element comes up with probability weight / total. Elements are
/// grouped by weight so a draw walks the distinct weights, not every element.
/// </summary>
[Serializable]
public class RandomList<T> : ISerializationHooks
{
    public List<RandomList.Element<T>> values = new();
    private List<uint> probValues = new();
    private Dictionary<uint, List<int>> dictIndexes = new();
    private uint total;

    public IReadOnlyList<RandomList.Element<T>> Values => values;
    public uint Total => total;

    public void Add(RandomList.Element<T> element)
    {
        values.Add(element);
        if (AddToDraw(element, values.Count - 1)) probValues.Sort();
    }

    private bool AddToDraw(RandomList.Element<T> element, int index)
    {
        total += element.point;
        bool newWeight = false;
        if (!dictIndexes.TryGetValue(element.point, out var indexes))
        {
            dictIndexes[element.point] = indexes = new List<int>();
            probValues.Add(element.point);
            newWeight = true;
        }
        indexes.Add(index);
        return newWeight;
    }

    /// <summary>
    /// Takes the first equal element that is still in the draw out of it. It stays in the list
    /// (indices stay valid) and comes back at the next rebuild. Removing it twice changes nothing.
    /// </summary>
    public bool Remove(RandomList.Element<T> element)
    {
        if (!dictIndexes.TryGetValue(element.point, out var indexes)) return false;
        for (int k = 0; k < indexes.Count; k++)
        {
            if (!values[indexes[k]].Equals(element)) continue;
            indexes.RemoveAt(k);
            total -= element.point;
            if (indexes.Count == 0)
            {
                dictIndexes.Remove(element.point);
                probValues.Remove(element.point);
            }
            return true;
        }
        return false;
    }

    public void Clear()
    {
        values.Clear();
        dictIndexes.Clear();
        probValues.Clear();
        total = 0;
    }

    /// <summary>The element for <paramref name="value"/> in [0, 1): walks the weights in order.</summary>
    public RandomList.Element<T> GetRandom(float value)
    {
        float threshold = total * value;
        float sum = 0f;
        foreach (var weight in probValues)
        {
            var indexes = dictIndexes[weight];
            sum += (float)weight * indexes.Count;
            if (threshold <= sum) return values[indexes[Rand.Range(0, indexes.Count)]];
        }
        throw new ArgumentOutOfRangeException(nameof(value), value, "No element of the random list matches the value.");
    }

    public T Random() => GetRandom(Rand.Value).value;

    /// <summary>Rebuilds the draw from the stored elements, in list order.</summary>
    public void OnAfterDeserialize()
    {
        probValues = new List<uint>();
        dictIndexes = new Dictionary<uint, List<int>>();
        total = 0;
        for (int i = 0; i < values.Count; i++) AddToDraw(values[i], i);
    }

    public void OnBeforeSerialize() { }

    /// <summary>Sets each element's display share of the total.</summary>
    public void UpdateProbabilities()
    {
        for (int i = 0; i < values.Count; i++)
        {
            var e = values[i];
            e.Probability = total == 0 ? 0f : (float)e.point / total;
            values[i] = e;
        }
    }
}
