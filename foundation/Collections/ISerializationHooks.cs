namespace Quellon.Collections;

/// <summary>What a serialiser calls around storing and restoring an object.</summary>
public interface ISerializationHooks
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
