using System.Numerics;

namespace Engine;

/// <summary>
/// The host's tweens, stepped once a frame after the routines: game-time tweens on the game delta,
/// real-time ones on the unscaled delta. Tween objects are pooled and stepping allocates nothing, so
/// thousands can run every frame. A tween made during a frame first moves in that frame's tween step
/// (one made inside a tween callback, in the next), so even a zero-length tween completes there and
/// never inside the call that made it. A tween whose target or link object is destroyed is killed.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();

    /// <summary>Ease of new tweens that name none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Root tweens and sequences alive (for tests and the benchmark).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var s in _active) if (!s.Killed && s.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting for reuse.</summary>
    public int PooledCount => _pool.Count;

    protected internal override void OnUpdate() => Step(Host.Time.FrameDelta, Host.Time.UnscaledDeltaTime);

    protected internal override void OnShutdown() => KillAll();

    internal void Step(float gameDelta, float realDelta)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.Killed || s.Parent != null) continue;
            if (s.Link is { IsDestroyed: true } || s.Target is EngineObject { IsDestroyed: true })
            {
                s.Kill(false);
                continue;
            }
            if (s.Paused || s.Completed) continue;   // a finished tween kept alive (no auto-kill) holds still
            s.Position += s.RealTime ? realDelta : gameDelta;
            try
            {
                s.Evaluate(s.Position, false);
            }
            catch (Exception e)
            {
                Debug.LogException(e, s.Target as EngineObject ?? s.Link);
                s.Kill(false);
            }
        }
        Compact();
    }

    /// <summary>Drops killed and nested tweens from the list; killed roots go back to the pool with their children.</summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.Parent != null) continue;
            if (s.Killed)
            {
                Recycle(s);
                continue;
            }
            _active[w++] = s;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Recycle(TweenState s)
    {
        if (s.InPool) return;
        s.InPool = true;
        foreach (var item in s.Items)
            if (item.Tween is { } child) Recycle(child);
        s.Release();
        _pool.Push(s);
    }

    internal TweenState Make(TweenKind kind, object? target, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Reset(kind, target, duration, kind == TweenKind.Sequence ? Ease.Linear : DefaultEase);
        _active.Add(s);
        return s;
    }

    internal Tween MakeVector(TweenKind kind, Transform target, Vector3 to, float duration, int channel = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Make(kind, target, duration);
        s.To = to;
        s.Channel = channel;
        return new Tween(s);
    }

    internal Tween MakeRotation(TweenKind kind, Transform target, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Make(kind, target, duration);
        s.QTo = Quaternion.Normalize(to);
        return new Tween(s);
    }

    // ---- makers ----

    /// <summary>An empty sequence; add tweens, intervals and callbacks before the next tween step.</summary>
    public Tween Sequence() => new(Make(TweenKind.Sequence, null, 0f));

    /// <summary>A float from its current value (read by the getter when the tween starts) to a value.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = Make(TweenKind.FloatAccessor, null, duration);
        s.Getter = getter;
        s.Setter = setter;
        s.To.X = to;
        return new Tween(s);
    }

    /// <summary>A float channel of a target (material float, volume, interface value) to a value.</summary>
    public Tween To(IFloatTweenTarget target, int channel, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Make(TweenKind.FloatTarget, target, duration);
        s.Channel = channel;
        s.To.X = to;
        return new Tween(s);
    }

    /// <summary>A float from one value to another, handed to <paramref name="onUpdate"/> every step.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var s = Make(TweenKind.FloatCallback, null, duration);
        s.From.X = from;
        s.To.X = to;
        s.HasFrom = true;
        s.Setter = onUpdate;
        return new Tween(s);
    }

    /// <summary>Calls back after a delay (game time unless made real-time).</summary>
    public Tween DelayedCall(float seconds, Action callback, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Make(TweenKind.Empty, null, seconds);
        s.OnComplete = callback;
        s.RealTime = realTime;
        return new Tween(s);
    }

    /// <summary>Kills every root tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0, count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.Killed || s.Parent != null) continue;
            if (!ReferenceEquals(s.Target, targetOrId) && !Equals(s.Id, targetOrId)) continue;
            s.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Killed && s.Parent == null) s.Kill(complete);
        }
        Compact();
    }
}
