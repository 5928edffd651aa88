namespace Engine;

/// <summary>
/// A handle to a running tween or sequence. Handles are small values; once the tween is killed or has
/// completed (and was auto-killed) every call on its handle does nothing, so keeping an old handle
/// around is safe. Configure a tween before adding it to a sequence; a running sequence cannot change.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    internal TweenState? Live => _state != null && _state.Version == _version && !_state.Killed ? _state : null;

    /// <summary>Not killed and not finished.</summary>
    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { Paused: false, Completed: false };
    public bool IsSequence => Live is { Kind: TweenKind.Sequence };
    /// <summary>Length of one loop (a sequence: its timeline), without the delay.</summary>
    public float Duration => Live?.Duration ?? 0f;
    /// <summary>Seconds since it was made, delay included (root tweens only).</summary>
    public float Elapsed => (float)(Live?.Position ?? 0);

    public Tween SetEase(Ease ease) { if (Live is { } s) s.Ease = ease; return this; }
    public Tween SetDelay(float seconds) { if (Editable("a delay") is { } s) s.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f; return this; }

    /// <summary>Plays <paramref name="loops"/> times; -1 = endlessly.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Editable("loops") is { } s)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on real time: unaffected by the time scale (menus while the game is paused).</summary>
    public Tween SetRealTime(bool realTime = true) { if (Live is { } s) s.RealTime = realTime; return this; }

    /// <summary>Killed (without completing) when the object is destroyed.</summary>
    public Tween SetLink(EngineObject link) { if (Live is { } s) s.Link = link; return this; }

    /// <summary>Lets <see cref="TweenSystem.Kill(object, bool)"/> find it by this id as well as by its target.</summary>
    public Tween SetId(object id) { if (Live is { } s) s.Id = id; return this; }

    /// <summary>False keeps a finished tween until it is killed (its handle stays active).</summary>
    public Tween SetAutoKill(bool autoKill) { if (Live is { } s) s.AutoKill = autoKill; return this; }

    public Tween OnStart(Action callback) { if (Live is { } s) s.OnStart = callback; return this; }
    public Tween OnUpdate(Action callback) { if (Live is { } s) s.OnUpdate = callback; return this; }
    public Tween OnStepComplete(Action callback) { if (Live is { } s) s.OnStepComplete = callback; return this; }
    public Tween OnComplete(Action callback) { if (Live is { } s) s.OnComplete = callback; return this; }
    public Tween OnKill(Action callback) { if (Live is { } s) s.OnKill = callback; return this; }

    public Tween Pause() { if (Root("paused") is { } s) s.Paused = true; return this; }
    public Tween Play() { if (Root("played") is { } s) s.Paused = false; return this; }

    /// <summary>Stops it where it is; with <paramref name="complete"/> it jumps to its end first and
    /// completes (an endless one at the end of its current loop).</summary>
    public void Kill(bool complete = false) => Root("killed")?.Kill(complete);

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Root("completed")?.CompleteNow();

    // ---- sequences ----

    /// <summary>Adds a tween after everything so far.</summary>
    public Tween Append(Tween tween) { if (Sequence() is { } s) Add(s, s.Duration, tween); return this; }

    /// <summary>Adds a tween starting with the last one added.</summary>
    public Tween Join(Tween tween) { if (Sequence() is { } s) Add(s, s.LastStart, tween); return this; }

    /// <summary>Adds a tween at a time of the sequence.</summary>
    public Tween Insert(float atSeconds, Tween tween) { if (Sequence() is { } s) Add(s, Math.Max(0f, atSeconds), tween); return this; }

    public Tween AppendInterval(float seconds)
    {
        if (Sequence() is { } s && float.IsFinite(seconds) && seconds > 0f) s.Duration += seconds;
        return this;
    }

    public Tween AppendCallback(Action callback) { if (Sequence() is { } s) AddCallback(s, s.Duration, callback); return this; }

    public Tween InsertCallback(float atSeconds, Action callback) { if (Sequence() is { } s) AddCallback(s, Math.Max(0f, atSeconds), callback); return this; }

    private TweenState? Root(string what)
    {
        var s = Live;
        if (s?.Parent != null)
        {
            Debug.LogWarning($"A tween inside a sequence cannot be {what} on its own; use the sequence.");
            return null;
        }
        return s;
    }

    private TweenState? Editable(string what)
    {
        var s = Live;
        if (s is { Started: true } || s?.Parent != null)
        {
            Debug.LogWarning($"Set {what} before a tween starts or is added to a sequence.");
            return null;
        }
        return s;
    }

    private TweenState? Sequence()
    {
        var s = Live;
        if (s == null) return null;
        if (s.Kind != TweenKind.Sequence) { Debug.LogError("Only a sequence can take other tweens."); return null; }
        if (s.Started || s.Parent != null) { Debug.LogError("A sequence cannot change once it has started or been nested."); return null; }
        return s;
    }

    private static void Add(TweenState seq, double at, Tween tween)
    {
        var child = tween.Live;
        if (child == null) { Debug.LogError("Cannot add a killed or finished tween to a sequence."); return; }
        if (child == seq || child.Parent != null || child.Started)
        {
            Debug.LogError("A tween can join one sequence, once, before it starts.");
            return;
        }
        if (child.Loops < 0) { Debug.LogError("An endless tween cannot be part of a sequence."); return; }
        child.Parent = seq;
        seq.Items.Add(new SequenceItem { Start = at, Tween = child });
        seq.LastStart = at;
        seq.Duration = (float)Math.Max(seq.Duration, at + child.FullLength);
    }

    private static void AddCallback(TweenState seq, double at, Action callback)
    {
        seq.Items.Add(new SequenceItem { Start = at, Callback = callback });
        seq.Duration = (float)Math.Max(seq.Duration, at);
    }

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
