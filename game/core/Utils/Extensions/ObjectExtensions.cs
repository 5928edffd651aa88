using Engine;

namespace Utils.Extensions;

/// <summary>Editor tools for assets: marking one changed and renaming it. The running game has no asset database, so both do nothing.</summary>
public static class ObjectExtensions
{
    public static void Dirty(this EngineObject obj) { }

    public static void Rename(this ScriptableAsset asset, string newName) { }
}
