using Quellon.Collections;

namespace Collections;

/// <summary>A dictionary stored as two parallel arrays of keys and values.</summary>
[Serializable]
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationHooks where TKey : notnull
{
    public TKey[]? mKeys;
    public TValue[]? mValues;

    public void OnBeforeSerialize()
    {
        // An empty dictionary is stored as empty; keeping the old arrays would bring the
        // removed entries back on the next load.
        mKeys = Keys.ToArray();
        mValues = Values.ToArray();
    }

    public void OnAfterDeserialize()
    {
        Clear();
        if (mKeys != null)
        {
            if (mValues == null || mValues.Length != mKeys.Length)
                throw new InvalidDataException($"Stored dictionary has {mKeys.Length} keys but {mValues?.Length ?? 0} values.");
            for (int i = 0; i < mKeys.Length; i++) Add(mKeys[i], mValues[i]);
        }
        mKeys = null;
        mValues = null;
    }
}
