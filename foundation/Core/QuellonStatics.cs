namespace Quellon.Core;

/// <summary>
/// Every static service of the library registers how to forget its state here, so that tests and each new
/// game host start clean. Generic statics register when their closed type is first used.
/// </summary>
internal static class QuellonStatics
{
    static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
            Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
            resets = Resets.ToArray();
        ApplicationExt.Reset();
        Utils.ThreadExt.Reset();
        foreach (var reset in resets)
            reset();
    }
}
