/*
 * Resolves the references in stacks once, when the singleton initialises, and serves the receivers
 * found through Values in the same order, skipping references that hold none.
 */
using Gameplay.Stack.Interactions;
using Utils;

namespace Gameplay.Stack;

/// <summary>The scene's list of free receivers.</summary>
public class FreeSources : Common.Singleton<FreeSources>
{
    public Ref<IItemReceiver>[] stacks = [];
    [NonSerialized] private readonly List<IItemReceiver> values = new();

    public IReadOnlyList<IItemReceiver> Values => values;

    protected override void Init()
    {
        base.Init();
        values.Clear();
        foreach (var s in stacks)
            if (s.Value is { } v) values.Add(v);
    }
}
