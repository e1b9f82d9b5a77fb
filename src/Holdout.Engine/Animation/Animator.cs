namespace Holdout.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each frame, after frame ticks and
/// before late ticks, it advances every layer by the scaled frame time (frozen at time scale 0),
/// follows transitions, poses the child objects its clips name, then calls the animation events
/// that the frame passed over.
/// <para>
/// Rules the game relies on: normalised time is not wrapped; during a cross-fade the current
/// state is the source until the fade completes; a play asked for before the first evaluation
/// is what the first evaluation plays; parameters and play state survive disabling.
/// </para>
/// <para>
/// Events: each event fires once per pass over its time, also when one frame skips past it
/// (or past several passes). During a cross-fade both states fire theirs — the source until the
/// fade completes, the target from its start. An event nobody answers is reported once per
/// animator and function as a warning; it is not an error.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The state machine to play (shared designer data).</summary>
    public AnimatorController? controller;

    /// <summary>
    /// Keep animating when the figure is off screen. The engine does not cull animation, so both
    /// settings animate; the flag is kept for designer data that states it.
    /// </summary>
    public bool animateAlways = true;

    /// <summary>Advance by real time instead of game time (UI that moves while paused).</summary>
    public bool useUnscaledTime;

    internal int systemIndex = -1;

    AnimatorController? prepared;
    LayerPlayback[] layers = Array.Empty<LayerPlayback>();
    float[] floats = Array.Empty<float>();
    bool[] bools = Array.Empty<bool>();
    readonly Dictionary<AnimatorState, int> speedParameters = new(ReferenceEqualityComparer.Instance);

    // Each state's playbacks, reused: a figure that walks and strikes for ever changes state
    // without garbage. Two per state, as a state may fade into itself.
    readonly Dictionary<AnimatorState, (StatePlayback? A, StatePlayback? B)> playbacks = new(ReferenceEqualityComparer.Instance);
    PoseBindings? pose;
    // Room for a frame's events from the start: the first event a figure fires makes no garbage.
    readonly List<(AnimationEvent Event, AnimationClip Clip)> firing = new(8);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly HashSet<string> unanswered = new(StringComparer.Ordinal);

    public Animator()
    {
    }

    protected internal override void OnEnable() => AnimationSystem.Instance.Add(this);
    protected internal override void OnDisable() => AnimationSystem.Instance.Remove(this);

    /// <summary>Whether a controller is set and has at least one layer with states.</summary>
    public bool IsReady => Prepare();

    public int LayerCount => Prepare() ? layers.Length : 0;

    // ---- play ----

    /// <summary>
    /// Plays <paramref name="stateName"/> on <paramref name="layer"/> from
    /// <paramref name="normalizedTime"/>, ending any cross-fade. Without a time, a state that is
    /// already current keeps playing where it is; otherwise it starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        var l = LayerFor(layer, "Play");
        if (l is null) return;
        var state = FindState(l, stateName, "Play");
        if (state is null) return;

        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.Current?.State == state) { l.Next = null; return; }
            if (l.Next?.State == state) { l.Current = l.Next; l.Next = null; return; }
            normalizedTime = 0;
        }
        l.Current = Enter(state, normalizedTime);
        l.Next = null;
    }

    /// <summary>
    /// Fades from what <paramref name="layer"/> plays into <paramref name="stateName"/>, started at
    /// <paramref name="normalizedTimeOffset"/>, over <paramref name="normalizedDuration"/> of the
    /// target state's length. Fading to the state already playing (or already faded to) changes
    /// nothing. A fade started during a fade continues from the state that weighs more.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = 0, float normalizedTimeOffset = 0)
    {
        var l = LayerFor(layer, "CrossFade");
        if (l is null) return;
        var state = FindState(l, stateName, "CrossFade");
        if (state is null) return;

        if (l.Next is null && l.Current?.State == state) return;
        if (l.Next?.State == state) return;
        if (l.Next is not null && l.Blend >= 0.5f) l.Current = l.Next;
        StartFade(l, state, normalizedDuration * state.Length, normalizedTimeOffset);
    }

    /// <summary>Cross-fade on layer 0 over 0.1 of the target's length.</summary>
    public void CrossFade(string stateName) => CrossFade(stateName, 0.1f);

    public bool HasState(int layer, string stateName)
        => Prepare() && layer >= 0 && layer < layers.Length && layers[layer].Layer.FindState(stateName) is not null;

    // ---- state queries ----

    /// <summary>The current state of the layer; during a cross-fade, the source state.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (!Prepare() || layer < 0 || layer >= layers.Length) return AnimatorStateInfo.None;
        return Info(layers[layer].Current);
    }

    /// <summary>The state being faded to, or <see cref="AnimatorStateInfo.None"/>.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        if (!Prepare() || layer < 0 || layer >= layers.Length) return AnimatorStateInfo.None;
        return Info(layers[layer].Next);
    }

    public bool IsInTransition(int layer = 0) => Prepare() && layer >= 0 && layer < layers.Length && layers[layer].Next is not null;

    AnimatorStateInfo Info(StatePlayback? p)
    {
        if (p is null) return AnimatorStateInfo.None;
        var s = p.State;
        return new AnimatorStateInfo(s.name, s.tag, p.Time, p.Length, s.speed, Multiplier(p), s.loop);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float, "SetFloat");
        if (i >= 0) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float, "GetFloat");
        return i >= 0 ? floats[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, "SetBool");
        if (i >= 0) bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, "GetBool");
        return i >= 0 && bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, "SetTrigger");
        if (i >= 0) bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, "ResetTrigger");
        if (i >= 0) bools[i] = false;
    }

    /// <summary>Whether a trigger is waiting to be used.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, "IsTriggerSet");
        return i >= 0 && bools[i];
    }

    int Parameter(string name, AnimatorParameterType type, string operation)
    {
        if (!Prepare()) { WarnOnce("nocontroller", $"Animator on '{Name}' has no controller: {operation} \"{name}\" is ignored."); return -1; }
        int i = prepared!.IndexOfParameter(name);
        if (i < 0) { WarnOnce("p:" + name, $"Animator on '{Name}': no parameter \"{name}\" ({operation})."); return -1; }
        var actual = prepared.parameters[i].type;
        if (actual != type) { WarnOnce("t:" + name, $"Animator on '{Name}': parameter \"{name}\" is a {actual}, not a {type} ({operation})."); return -1; }
        return i;
    }

    // ---- evaluation ----

    /// <summary>One step of <paramref name="dt"/> seconds: times, transitions, pose, then events.</summary>
    internal void Evaluate(float dt)
    {
        if (!Prepare()) return;
        pose ??= BindAll();

        firing.Clear();
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Current is null) continue;
            if (l.Next is not null)
            {
                Advance(l.Current, dt);
                Advance(l.Next, dt);
                l.FadeElapsed += dt;
                if (l.FadeElapsed >= l.FadeDuration)
                {
                    l.Current = l.Next;
                    l.Next = null;
                }
            }
            else
            {
                Advance(l.Current, dt);
                TakeTransition(l);
            }
        }

        pose.BeginFrame();
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Current is null) continue;
            float weight = li == 0 ? 1f : l.Layer.weight;
            pose.Apply(l.Current.Clip, l.Current.ClipTime, l.Next?.Clip, l.Next?.ClipTime ?? 0, l.Blend, weight);
        }
        pose.EndFrame();

        if (firing.Count > 0) FireEvents();
    }

    void Advance(StatePlayback p, float dt)
    {
        float rate = p.State.speed * Multiplier(p) / p.Length;
        float from = p.Time;
        float to = from + dt * rate;
        CollectEvents(p, from, to);
        p.PreviousTime = from;
        p.Time = to;
    }

    float Multiplier(StatePlayback p) => p.SpeedParameter >= 0 ? floats[p.SpeedParameter] : 1f;

    /// <summary>
    /// Events whose passes lie in (from, to] — [from, to] on a state's first evaluation so events
    /// at its start fire — in time order; backwards when the state plays in reverse.
    /// </summary>
    void CollectEvents(StatePlayback p, float from, float to)
    {
        var binding = p.Clip;
        if (binding is null || binding.Events.Length == 0 || from == to && !p.Fresh) return;
        float length = p.ClipLength;
        if (length <= 0) length = p.Length;
        bool forward = to >= from;
        float lo = forward ? from : to, hi = forward ? to : from;
        int firstPass = p.State.loop ? (int)MathF.Floor(lo) - 1 : 0;
        int lastPass = p.State.loop ? (int)MathF.Floor(hi) + 1 : 0;
        // A huge step over a tiny clip must not flood the frame with calls.
        if (lastPass - firstPass > 64) firstPass = lastPass - 64;
        var events = binding.Events;

        for (int k = forward ? firstPass : lastPass; forward ? k <= lastPass : k >= firstPass; k += forward ? 1 : -1)
        {
            for (int j = 0; j < events.Length; j++)
            {
                var e = events[forward ? j : events.Length - 1 - j];
                float at = k + e.time / length;
                bool inside = forward
                    ? (p.Fresh ? at >= from : at > from) && at <= to
                    : (p.Fresh ? at <= from : at < from) && at >= to;
                if (inside) firing.Add((e, binding.Clip));
            }
        }
        p.Fresh = false;
    }

    void TakeTransition(LayerPlayback l)
    {
        var current = l.Current!;
        foreach (var t in l.Layer.anyStateTransitions)
        {
            if (t.destination == current.State.name) continue;
            if (TryTransition(l, current, t)) return;
        }
        foreach (var t in current.State.transitions)
            if (TryTransition(l, current, t)) return;
    }

    bool TryTransition(LayerPlayback l, StatePlayback current, AnimatorTransition t)
    {
        if (t.hasExitTime && !ExitTimeReached(current, t.exitTime)) return false;
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        foreach (var c in t.conditions)
            if (!Holds(c)) return false;
        var target = l.Layer.FindState(t.destination);
        if (target is null) return false;

        foreach (var c in t.conditions)
        {
            int i = prepared!.IndexOfParameter(c.parameter);
            if (prepared.parameters[i].type == AnimatorParameterType.Trigger) bools[i] = false;
        }
        StartFade(l, target, t.duration * current.State.Length, t.offset);
        return true;
    }

    static bool ExitTimeReached(StatePlayback p, float exitTime)
    {
        if (!p.State.loop || exitTime >= 1f) return p.Time >= exitTime;
        // A looping state reaches an exit time inside a pass once on every pass.
        float lo = MathF.Min(p.PreviousTime, p.Time), hi = MathF.Max(p.PreviousTime, p.Time);
        for (int k = (int)MathF.Floor(lo) - 1; k <= (int)MathF.Floor(hi) + 1; k++)
        {
            float at = k + exitTime;
            if (at > lo && at <= hi) return true;
        }
        return lo == 0 && exitTime == 0;
    }

    bool Holds(AnimatorCondition c)
    {
        int i = prepared!.IndexOfParameter(c.parameter);
        if (i < 0) return false;
        var type = prepared.parameters[i].type;
        return c.mode switch
        {
            ConditionMode.If => type != AnimatorParameterType.Float && bools[i],
            ConditionMode.IfNot => type == AnimatorParameterType.Bool && !bools[i],
            ConditionMode.Greater => type == AnimatorParameterType.Float && floats[i] > c.threshold,
            ConditionMode.Less => type == AnimatorParameterType.Float && floats[i] < c.threshold,
            _ => false,
        };
    }

    void StartFade(LayerPlayback l, AnimatorState target, float seconds, float offset)
    {
        var next = Enter(target, offset);
        if (seconds <= 0 || l.Current is null)
        {
            l.Current = next;
            l.Next = null;
            return;
        }
        l.Next = next;
        l.FadeElapsed = 0;
        l.FadeDuration = seconds;
    }

    void FireEvents()
    {
        foreach (var (e, clip) in firing)
        {
            // An event may disable or destroy the figure: the rest of this frame's events are dropped.
            if (IsDestroyed || !IsActiveAndEnabled) break;
            if (!Dispatch(e) && unanswered.Add(e.function))
                Log.Warning($"Animation event \"{e.function}\" of clip '{clip.Name}' has no receiver on '{Name}'.");
        }
        firing.Clear();
    }

    bool Dispatch(AnimationEvent e)
    {
        bool received = false;
        var behaviours = GameObject.Behaviours;
        int n = behaviours.Count;
        for (int i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            using var scope = new Lifecycle.CallScope(b);
            try
            {
                var (one, arg, none) = Receiver(b.GetType(), e);
                if (one is not null) { received = true; one(b, arg); }
                else if (none is not null) { received = true; none(b); }
            }
            catch (Exception ex)
            {
                received = true;
                Lifecycle.ReportException(ex.InnerException ?? ex, b, e.function);
            }
        }
        return received;
    }

    /// <summary>What <paramref name="e"/> calls on a behaviour of <paramref name="type"/>: the overload taking its argument, else the one without.</summary>
    static (Action<object, object?>? One, object? Argument, Action<object>? None) Receiver(Type type, AnimationEvent e)
    {
        if (e.argument is not null)
        {
            var one = MethodCache.OneArgument(type, e.function, e.argument);
            object? arg = e.argument;
            if (one is null && e.argument is int or double)
            {
                // Whole numbers and doubles in the data reach float parameters too.
                arg = e.ArgumentAsFloat(e.argument);
                one = MethodCache.OneArgument(type, e.function, arg);
            }
            if (one is not null) return (one, arg, null);
        }
        return (null, null, MethodCache.NoArgument(type, e.function));
    }

    /// <summary>
    /// Looks up now what every event of the controller calls on the figure's behaviours, so the
    /// first strike or throw of a figure that came in a while ago finds its methods made.
    /// </summary>
    void ResolveEvents()
    {
        var behaviours = GameObject.Behaviours;
        foreach (var layer in prepared!.layers)
            foreach (var s in layer.states)
            {
                if (s.clip is null) continue;
                foreach (var e in s.clip.events)
                    for (int i = 0; i < behaviours.Count; i++)
                        if (!behaviours[i].IsDestroyed) Receiver(behaviours[i].GetType(), e);
            }
    }

    // ---- preparation ----

    /// <summary>Builds the play state for the controller on first use (and again if it is replaced).</summary>
    bool Prepare()
    {
        var c = controller;
        if (c is null || c.IsDestroyed) return false;
        if (ReferenceEquals(c, prepared)) return layers.Length > 0;

        prepared = c;
        pose = null;
        speedParameters.Clear();
        playbacks.Clear();
        layers = [];
        ReportProblems(c);

        floats = new float[c.parameters.Count];
        bools = new bool[c.parameters.Count];
        for (int i = 0; i < c.parameters.Count; i++)
        {
            floats[i] = c.parameters[i].defaultFloat;
            bools[i] = c.parameters[i].type == AnimatorParameterType.Bool && c.parameters[i].defaultBool;
        }

        var list = new List<LayerPlayback>();
        foreach (var layer in c.layers)
        {
            var entry = layer.EntryState;
            if (entry is null) break;
            var l = new LayerPlayback(layer);
            list.Add(l);
            foreach (var s in layer.states)
            {
                int p = s.speedParameter.Length > 0 ? c.IndexOfParameter(s.speedParameter) : -1;
                speedParameters[s] = p >= 0 && c.parameters[p].type == AnimatorParameterType.Float ? p : -1;
            }
            l.Current = Enter(entry, 0);
        }
        layers = list.ToArray();
        return layers.Length > 0;
    }

    StatePlayback Enter(AnimatorState state, float normalizedTime)
    {
        var clip = state.clip is null ? null : pose?.Bind(state.clip);
        playbacks.TryGetValue(state, out var kept);
        StatePlayback? p = Reusable(kept.A, clip) ? kept.A : Reusable(kept.B, clip) ? kept.B : null;
        if (p is null)
        {
            p = new StatePlayback(state, speedParameters.TryGetValue(state, out int speed) ? speed : -1, clip);
            if (!Reusable(kept.A, clip) && !InUse(kept.A)) kept.A = p;
            else if (!InUse(kept.B)) kept.B = p;
            playbacks[state] = kept;
        }
        p.Restart(normalizedTime);
        return p;
    }

    bool Reusable(StatePlayback? p, ClipBinding? clip) => p is not null && ReferenceEquals(p.Clip, clip) && !InUse(p);

    bool InUse(StatePlayback? p)
    {
        if (p is null) return false;
        for (int i = 0; i < layers.Length; i++)
            if (ReferenceEquals(layers[i].Current, p) || ReferenceEquals(layers[i].Next, p)) return true;
        return false;
    }

    /// <summary>
    /// Resolves every clip of the controller at the first evaluation, so rest values are read
    /// before any clip has written them.
    /// </summary>
    PoseBindings BindAll()
    {
        var bindings = new PoseBindings(Transform, Name);
        foreach (var layer in prepared!.layers)
            foreach (var s in layer.states)
                if (s.clip is not null) bindings.Bind(s.clip);
        pose = bindings;
        // States entered before the first evaluation get their clips now.
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            l.Current = Rebind(l.Current);
            l.Next = Rebind(l.Next);
        }
        // Both playbacks of every state made now, with the figure's first pose: the first blow or
        // throw of a figure that came in seconds ago, or a blow struck again, is a steady frame
        // and makes no garbage.
        foreach (var layer in prepared.layers)
            foreach (var s in layer.states)
            {
                var clip = s.clip is null ? null : bindings.Bind(s.clip);
                int speed = speedParameters.TryGetValue(s, out int sp) ? sp : -1;
                playbacks.TryGetValue(s, out var kept);
                if (!ReferenceEquals(kept.A?.Clip, clip) && !InUse(kept.A)) kept.A = new StatePlayback(s, speed, clip);
                if (!ReferenceEquals(kept.B?.Clip, clip) && !InUse(kept.B)) kept.B = new StatePlayback(s, speed, clip);
                playbacks[s] = kept;
            }
        ResolveEvents();
        return bindings;
    }

    StatePlayback? Rebind(StatePlayback? p)
    {
        if (p is null || p.Clip is not null || p.State.clip is null) return p;
        return new StatePlayback(p.State, p.SpeedParameter, pose!.Bind(p.State.clip))
        {
            Time = p.Time, PreviousTime = p.PreviousTime, Fresh = p.Fresh,
        };
    }

    LayerPlayback? LayerFor(int layer, string operation)
    {
        if (!Prepare())
        {
            WarnOnce("nocontroller", $"Animator on '{Name}' has no controller with states: {operation} is ignored.");
            return null;
        }
        if (layer < 0 || layer >= layers.Length)
        {
            WarnOnce("l:" + layer, $"Animator on '{Name}': no layer {layer} ({operation}).");
            return null;
        }
        return layers[layer];
    }

    AnimatorState? FindState(LayerPlayback l, string stateName, string operation)
    {
        var s = l.Layer.FindState(stateName);
        if (s is null) WarnOnce("s:" + stateName, $"Animator on '{Name}': no state \"{stateName}\" on layer \"{l.Layer.name}\" ({operation}).");
        return s;
    }

    void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warning(message);
    }

    static readonly HashSet<AnimatorController> checkedControllers = new(ReferenceEqualityComparer.Instance);

    static Animator() => StaticState.Register(() => { lock (checkedControllers) checkedControllers.Clear(); });

    /// <summary>Data mistakes are reported once per controller, not once per figure.</summary>
    static void ReportProblems(AnimatorController c)
    {
        lock (checkedControllers)
            if (!checkedControllers.Add(c)) return;
        foreach (var problem in c.Check()) Log.Error(problem);
    }
}
