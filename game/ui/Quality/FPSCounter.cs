using Common;
using Engine;

/// <summary>The mean frame rate over windows of <see cref="updateInterval"/> seconds of game time.</summary>
public class FPSCounter : Singleton<FPSCounter>
{
    public float updateInterval = 0.5f;
    public float deltaFps;
    public int frames;
    public float timeleft;
    public float FPS;

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Stopped time (a paused game, an outside screen) measures nothing: one frame of it would
        // put 0 / 0 into the window, and a quality check reading that rate would step down.
        if (dt <= 0f) return;
        timeleft -= dt;
        deltaFps += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0f) return;
        FPS = deltaFps / frames;
        timeleft = updateInterval;
        deltaFps = 0f;
        frames = 0;
    }
}
