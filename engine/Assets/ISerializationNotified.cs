namespace Engine;

/// <summary>
/// A value that keeps a second form of its contents for storage (a dictionary as key and value
/// arrays, a draw table rebuilt from its entries). The asset reader calls
/// <see cref="OnAfterDeserialize"/> once a value is filled from a file; the save store calls
/// <see cref="OnBeforeSerialize"/> before writing one and <see cref="OnAfterDeserialize"/> after reading one.
/// </summary>
public interface ISerializationNotified
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
