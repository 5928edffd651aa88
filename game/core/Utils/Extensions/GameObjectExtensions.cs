/*
 * Writes one layer or tag to an object and then, by recursion through its transform's children, to
 * the whole subtree, replacing the value each descendant had.
 */
using Engine;

namespace Utils.Extensions;

public static class GameObjectExtensions
{
    public static void SetLayerRecursively(this GameObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetLayerRecursively(layer);
    }

    public static void SetTagRecursively(this GameObject go, string tag)
    {
        go.Tag = tag;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetTagRecursively(tag);
    }
}
