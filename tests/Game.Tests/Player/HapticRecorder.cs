using Game.Scripts.Core;

namespace Game.Tests.Player;

/// <summary>Records every preset the facility plays, with the game frame it played in.</summary>
public sealed class HapticRecorder : IHapticDevice
{
    public readonly List<HapticType> Played = new();

    public void Play(HapticType type) => Played.Add(type);

    public int Count(HapticType type) => Played.Count(t => t == type);

    public static HapticRecorder Install()
    {
        var r = new HapticRecorder();
        HapticFeedback.Device = r;
        return r;
    }
}
