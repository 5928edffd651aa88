namespace Quellon.Collections;

/// <summary>What a serialiser calls around storing and restoring an object; the engine's readers and the save store call it.</summary>
public interface ISerializationHooks : Engine.ISerializationNotified
{
}
