/*
 * Plays the states of a controller over time and poses a rig from them. Each update AnimatorSystem
 * calls Advance on its active animators, which takes at most one transition, moves the state's
 * time, fires the events passed on the way and then applies the pose. Every change of state goes
 * through Enter, whether it comes from the Controller setter, Play, CrossFade or a transition, and
 * the old state is kept as previous while a blend lasts. Event handlers run in the middle of this
 * and may change the state themselves.
 */
namespace Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: parameters, the current state and its time, transitions,
/// events, and the procedural pose of the <see cref="PoseRig"/> on the same object or below.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Floats, ints and bools share this store, with bools as 1 and 0. Ints beyond 16777216 lose
    /// precision as float.
    /// </summary>
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    /// <summary>
    /// A trigger stays here until a transition uses it or ResetTrigger removes it.
    /// </summary>
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private AnimatorState? current;
    /// <summary>
    /// Not null only while a blend is running; the three fields below have meaning only then.
    /// </summary>
    private AnimatorState? previous;
    private float previousTime;
    private float blendDuration;
    private float blendElapsed;
    private PoseRig? rig;
    private bool rigLooked;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning starts afresh even with the same controller: parameters return to their
            // defaults and triggers are dropped. Current is cleared before Enter, so the default
            // state starts without a blend.
            controller = value;
            values.Clear();
            triggers.Clear();
            current = previous = null;
            if (value is null) return;
            foreach (var (name, (type, def)) in value.Parameters)
                if (type != AnimatorParameterType.Trigger) values[name] = def;
            if (value.DefaultState is { } d) Enter(value.FindState(d), 0f, 0f);
        }
    }

    /// <summary>Playback speed of all states.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised for every animation event reached, with its name.</summary>
    public event Action<Animator, string>? EventRaised;
    /// <summary>Raised when a state is entered (by transition or <see cref="Play"/>).</summary>
    public event Action<Animator, string>? StateEntered;

    public string? CurrentStateName => current?.Name;
    /// <summary>Seconds since the current state was entered (scaled by speeds).</summary>
    public float StateTime { get; private set; }
    /// <summary>Passes through the current state (1.5 = halfway through the second pass).</summary>
    public float NormalizedTime => current is { Length: > 0 } s ? StateTime / s.Length : 1f;
    public bool IsInTransition => previous is not null;
    /// <summary>
    /// During a blend this already answers for the state being blended in.
    /// </summary>
    public bool IsInState(string name) => current?.Name == name;
    public bool HasState(string name) => controller?.FindState(name) is not null;

    public PoseRig? Rig
    {
        get
        {
            // Looks again when the cached rig is no longer alive, so a replaced rig is picked up.
            if (!rigLooked || !rig.IsAlive())
            {
                rig = GetComponentInChildren<PoseRig>(true);
                rigLooked = true;
            }
            return rig;
        }
    }

    /// <summary>
    /// Check only warns about a wrong name or type; the value is stored all the same.
    /// </summary>
    public void SetFloat(string name, float value) => values[Check(name, AnimatorParameterType.Float)] = value;
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => values[Check(name, AnimatorParameterType.Int)] = value;
    /// <summary>
    /// The cast cuts off the fraction, so a stored 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)GetFloat(name);
    public void SetBool(string name, bool value) => values[Check(name, AnimatorParameterType.Bool)] = value ? 1f : 0f;
    public bool GetBool(string name) => GetFloat(name) != 0f;
    public void SetTrigger(string name) => triggers.Add(Check(name, AnimatorParameterType.Trigger));
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Jumps to a state from <paramref name="normalizedTime"/> (0 = the start), without blending.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindOrWarn(stateName);
        if (s is null) return;
        // Turns a fraction of the state into seconds: 0.5 of a 2 second state starts at 1.
        Enter(s, normalizedTime * s.Length, 0f);
    }

    /// <summary>Moves to a state blending the poses over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        var s = FindOrWarn(stateName);
        if (s is null) return;
        Enter(s, normalizedTime * s.Length, duration);
    }

    /// <summary>Advances the state machine and poses the rig (the frame calls this after tweens).</summary>
    public void Advance(float dt)
    {
        if (controller is null || current is null) return;
        // Transitions come first, so a state entered here already advances by dt in the same
        // frame.
        TryTransition();
        // Kept in a local because an event handler may change current while this state's events
        // are firing.
        var state = current;
        float speed = Speed * state.Speed * (state.SpeedParameter is { } p ? GetFloat(p) : 1f);
        float before = StateTime;
        StateTime += dt * speed;
        FireEvents(state, before, StateTime);
        if (previous is not null)
        {
            previousTime += dt * Speed * previous.Speed;
            // Blend time ignores all speeds: a 0.2 second blend takes 0.2 seconds even if Speed is
            // 0.
            blendElapsed += dt;
            if (blendElapsed >= blendDuration) previous = null;
        }
        Pose();
    }

    private void Pose()
    {
        var r = Rig;
        if (r is null || current is null) return;
        // Poses are applied from rest each frame, so nothing from the last frame or an earlier
        // state remains.
        r.ResetToRest();
        if (previous is not null && blendDuration > 0)
        {
            // The old state is posed at full weight and the new one over it with growing weight,
            // so the order matters. After 0.05 of a 0.2 second blend the new pose has weight 0.25.
            previous.Pose?.Invoke(r, LocalTime(previous, previousTime), this, 1f);
            current.Pose?.Invoke(r, LocalTime(current, StateTime), this, Math.Clamp(blendElapsed / blendDuration, 0f, 1f));
        }
        else current.Pose?.Invoke(r, LocalTime(current, StateTime), this, 1f);
    }

    private static float LocalTime(AnimatorState s, float t)
    {
        if (s.Length <= 0) return 0f;
        // At 5 seconds into a 2 second state, a looping one gives 1 and a non-looping one holds at
        // 2.
        return s.Loop ? t % s.Length : Math.Min(t, s.Length);
    }

    /// <summary>
    /// Fires events later than from and up to and including to, so consecutive frames neither
    /// repeat nor miss one. Standing still or running backwards fires nothing.
    /// </summary>
    private void FireEvents(AnimatorState state, float from, float to)
    {
        if (state.Events.Count == 0 || to <= from || state.Length <= 0) return;
        // Each pass raises its events once; a pass that is not looped raises them only the first time.
        int firstPass = (int)MathF.Floor(from / state.Length), lastPass = (int)MathF.Floor(to / state.Length);
        if (!state.Loop) lastPass = Math.Min(lastPass, 0);
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (var e in state.Events)
            {
                // For a looping 1 second state going from 0.9 to 2.3, an event at 0.25 is tried at
                // 0.25, 1.25 and 2.25, and the last two fire.
                float at = pass * state.Length + e.Time;
                if (at <= from || at > to) continue;
                e.Callback?.Invoke(this);
                EventRaised?.Invoke(this, e.Name);
                if (current != state) return; // an event moved us elsewhere
            }
        }
    }

    private void TryTransition()
    {
        // List order is priority: the first transition that passes every check wins. Advance has
        // made sure that controller and current are set.
        foreach (var t in controller!.Transitions)
        {
            // A transition without From may start from any state.
            if (t.From is not null && t.From != current!.Name) continue;
            // Without conditions, such a transition into the current state would restart it every
            // frame.
            if (t.From is null && t.To == current!.Name && t.Conditions.Count == 0) continue;
            // Exit time counts passes, so 1.5 waits for the middle of the second one. States
            // without length report 1.
            if (t.HasExitTime && NormalizedTime < t.ExitTime) continue;
            if (!AllHold(t.Conditions)) continue;
            // Re-entering the current state from any state needs a trigger, which is used up; a
            // bool that stays true would restart it every frame.
            if (t.From is null && t.To == current!.Name && !AnyTrigger(t.Conditions)) continue;
            // Triggers are removed only once all conditions hold, so a trigger whose other
            // conditions fail stays set for later frames.
            foreach (var c in t.Conditions) if (IsTrigger(c.Parameter)) triggers.Remove(c.Parameter);
            var to = controller.FindState(t.To);
            if (to is null) continue;
            Enter(to, 0f, t.Duration);
            return;
        }
    }

    // Loops rather than predicates: every animator checks its transitions every frame, and a delegate
    // made per check would allocate each time.
    private bool AllHold(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
            if (!Holds(c)) return false;
        // An empty list holds, which lets a transition depend on exit time alone.
        return true;
    }

    private bool AnyTrigger(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
            if (IsTrigger(c.Parameter)) return true;
        return false;
    }

    private bool Holds(AnimatorCondition c)
    {
        // For triggers only being set counts; mode and threshold are not looked at.
        if (IsTrigger(c.Parameter)) return triggers.Contains(c.Parameter);
        float v = GetFloat(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// The declared type decides. An undeclared name counts as an ordinary value, which reads as 0
    /// unless it was set.
    /// </summary>
    private bool IsTrigger(string name) => controller!.Parameters.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger;

    private void Enter(AnimatorState? state, float time, float blend)
    {
        if (state is null) return;
        if (current is not null && blend > 0)
        {
            // Only one outgoing state is kept. Entering C during a blend from A to B drops A and
            // blends from B.
            previous = current;
            previousTime = StateTime;
            blendDuration = blend;
            blendElapsed = 0f;
        }
        else previous = null;
        current = state;
        StateTime = time;
        // Raised after current and StateTime are set, so handlers see the new state.
        StateEntered?.Invoke(this, state.Name);
        // Events at the very start fire on entry.
        foreach (var e in state.Events)
            if (e.Time <= 0 && time <= 0)
            {
                // FireEvents leaves out its starting moment, so events at time 0 would be missed
                // on the first pass without this.
                e.Callback?.Invoke(this);
                EventRaised?.Invoke(this, e.Name);
            }
    }

    private AnimatorState? FindOrWarn(string name)
    {
        var s = controller?.FindState(name);
        if (s is null) Debug.LogWarning($"Animator on '{GameObject.Name}' has no state '{name}'.", this);
        return s;
    }

    private string Check(string name, AnimatorParameterType type)
    {
        if (controller is not null && controller.Parameters.TryGetValue(name, out var p) && p.Type != type)
            Debug.LogWarning($"Parameter '{name}' of animator on '{GameObject.Name}' is a {p.Type}, not a {type}.", this);
        else if (controller is not null && !controller.Parameters.ContainsKey(name))
            Debug.LogWarning($"Animator on '{GameObject.Name}' has no parameter '{name}'.", this);
        return name;
    }

    /// <summary>
    /// Only enabled animators are registered with the system; without a Host nothing happens.
    /// </summary>
    protected override void OnEnable() => Host?.GetSystem<AnimatorSystem>().Add(this);
    protected override void OnDisable() => Host?.GetSystem<AnimatorSystem>().Remove(this);
}

/// <summary>Moves all enabled animators on, after tweens.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> animators = new();
    // Animators may join or leave while they advance; the pass walks a copy kept from frame to frame.
    private Animator[] pass = [];

    /// <summary>
    /// The check keeps an animator from being advanced twice in one frame.
    /// </summary>
    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        int n = animators.Count;
        // Grows at least twofold to keep allocations rare: with room for 4 and 5 animators, the
        // new array holds 8.
        if (pass.Length < n) pass = new Animator[Math.Max(n, pass.Length * 2)];
        animators.CopyTo(pass);
        // An animator added during the pass waits for the next frame, and one disabled during it
        // is skipped by the check on its turn.
        for (int i = 0; i < n; i++)
            if (pass[i].IsActiveAndEnabled) pass[i].Advance(dt);
        // Drops the references so that the kept array does not hold removed animators in memory.
        Array.Clear(pass, 0, n);
    }
}
