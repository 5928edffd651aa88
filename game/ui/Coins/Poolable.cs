using System.Numerics;
using _GameData_.Scripts.UI.Coins;
using Engine;
using Game.Scripts.Core;

namespace Game.Scripts.UI.UIObjectPool;

/// <summary>A coin icon of the pool: leaves from the character's place on screen.</summary>
public class Poolable : Component
{
    public const int Scatter = 100;
    public const int Tilt = 10;

    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    /// <summary>The scene camera; unset: the main camera.</summary>
    public Camera? camera;
    [NonSerialized] public Coin? coin;

    protected override void Awake() => coin = GetComponent<Coin>();

    public void Activate()
    {
        var screen = Vector3.Zero;
        var cam = camera.IsAlive() ? camera : Camera.Main;
        if (gameplayComponent?.data.CurrentCharacter is { } character && character.IsAlive() && cam != null)
            screen = cam.WorldToScreenPoint(character.Position);
        // The interface has no depth: only the screen point counts.
        Transform.Position = new Vector3(screen.X + Rand.Range(-Scatter, Scatter), screen.Y + Rand.Range(-Scatter, Scatter), 0f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f + Rand.Range(-Tilt, Tilt));
        GameObject.SetActive(true);
        (coin ??= GetComponent<Coin>())?.MoveToScore();
    }

    protected override void OnDisable()
    {
        GameObject.SetActive(false);
        Transform.LocalScale = Vector3.Zero;
    }
}
