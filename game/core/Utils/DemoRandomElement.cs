/*
 * Start copies the entries of list into a fresh runtimeList, from which GetRandom draws; entries
 * added to list afterwards do not reach the draws.
 */
using Collections;
using Engine;

namespace Common.Collections;

/// <summary>Shows the weighted random list at work.</summary>
public sealed class DemoRandomElement : Component
{
    public RandomList<string> list = new();
    public RandomList<string> runtimeList = new();

    protected override void Start()
    {
        runtimeList = new RandomList<string>();
        foreach (var e in list.Values) runtimeList.Add(e);
    }

    public RandomList.Element<string> GetRandom(float value) => runtimeList.GetRandom(value);
}
