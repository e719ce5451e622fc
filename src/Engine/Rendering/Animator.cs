using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// A small state machine over clips. Each state plays one clip of <see cref="clips"/>; its
/// transitions name the next state and the conditions on parameters that lead there (all must
/// hold), optionally only once the state has played to its exit time. Parameters are set from
/// code — <see cref="SetTrigger"/>, <see cref="SetBool"/>, <see cref="SetInteger"/>,
/// <see cref="SetFloat"/> — and a trigger stays set until a transition uses it. At most one
/// transition is taken a frame, checked after the frame's playback; the state's own
/// transitions first, then the ones from any state. Switching is immediate (no blending).
/// <code>
/// { "type": "Animator", "defaultState": "Idle",
///   "clips": [ { "name": "idle", "wrapMode": "Loop", … }, { "name": "wave", … } ],
///   "states": [ { "name": "Idle", "clip": "idle",
///                 "transitions": [ { "to": "Wave", "conditions": [ { "parameter": "Hello", "mode": "If" } ] } ] },
///               { "name": "Wave", "clip": "wave",
///                 "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] } ] }
/// </code>
/// </summary>
public sealed class Animator : Component
{
    public sealed class State
    {
        public string name = "";
        /// <summary>Name of a clip in the animator's list; empty for a state that only waits.</summary>
        public string clip = "";
        public float speed = 1f;
        public List<Transition> transitions = new();
    }

    public sealed class Transition
    {
        public string to = "";
        public List<Condition> conditions = new();
        /// <summary>Also wait until the state's normalised time reaches <see cref="exitTime"/>.</summary>
        public bool hasExitTime;
        public float exitTime = 1f;
    }

    public enum ConditionMode
    {
        /// <summary>The bool is true, or the trigger is set.</summary>
        If,
        IfNot,
        Greater,
        Less,
        Equals,
        NotEqual,
    }

    public sealed class Condition
    {
        public string parameter = "";
        public ConditionMode mode;
        public float threshold;
    }

    private enum ParameterKind { Float, Int, Bool, Trigger }

    private readonly record struct Parameter(ParameterKind Kind, float Value);

    // A state that plays no clip still keeps time, in seconds, for its exit time.
    private const float EmptyStateLength = 1f;

    public List<AnimationClip> clips = new();
    public List<State> states = new();
    public List<Transition> anyStateTransitions = new();
    /// <summary>The state entered when the animator is enabled; empty: the first state.</summary>
    public string defaultState = "";
    /// <summary>Multiplies the playback of every state.</summary>
    public float speed = 1f;

    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation.State> _playbacks = new(StringComparer.Ordinal);
    private State? _current;
    private Animation.State? _playback;
    private double _emptyTime;

    /// <summary>Name of the current state, or null before the first.</summary>
    public string? CurrentStateName => _current?.name;

    public bool IsInState(string stateName) => _current is not null && _current.name == stateName;

    /// <summary>How far the current state has played, in lengths of its clip.</summary>
    public float CurrentNormalizedTime =>
        _playback is not null ? _playback.normalizedTime : (float)(_emptyTime / EmptyStateLength);

    /// <summary>Enters <paramref name="stateName"/> now, from the start of its clip. False when there is no such state.</summary>
    public bool Play(string stateName)
    {
        var state = FindState(stateName);
        if (state is null)
        {
            Log.Once(LogLevel.Debug, $"animator:state:{GameObject.Path}:{stateName}", $"The animator on '{GameObject.Path}' has no state '{stateName}'.");
            return false;
        }
        Enter(state);
        return true;
    }

    public void SetTrigger(string parameter) => _parameters[parameter] = new Parameter(ParameterKind.Trigger, 1f);

    public void ResetTrigger(string parameter)
    {
        if (_parameters.TryGetValue(parameter, out var p) && p.Kind == ParameterKind.Trigger) _parameters[parameter] = p with { Value = 0f };
    }

    public void SetBool(string parameter, bool value) => _parameters[parameter] = new Parameter(ParameterKind.Bool, value ? 1f : 0f);

    public void SetInteger(string parameter, int value) => _parameters[parameter] = new Parameter(ParameterKind.Int, value);

    public void SetFloat(string parameter, float value) => _parameters[parameter] = new Parameter(ParameterKind.Float, value);

    public bool GetBool(string parameter) => Value(parameter) != 0f;

    public int GetInteger(string parameter) => (int)MathF.Round(Value(parameter));

    public float GetFloat(string parameter) => Value(parameter);

    protected override void OnEnable()
    {
        if (states.Count == 0) return;
        var start = string.IsNullOrEmpty(defaultState) ? states[0] : FindState(defaultState);
        if (start is null)
        {
            Log.Once(LogLevel.Debug, $"animator:default:{GameObject.Path}", $"The animator on '{GameObject.Path}' has no state '{defaultState}' to start in.");
            start = states[0];
        }
        Enter(start);
    }

    protected override void OnDisable()
    {
        _playback?.End();
        _playback = null;
        _current = null;
    }

    protected override void Update()
    {
        var state = _current;
        if (state is null) return;
        if (_playback is not null)
        {
            _playback.Step(GameObject, Time.DeltaTime, speed * state.speed);
            // An event handler may have moved the machine on.
            if (_current != state) return;
        }
        else
        {
            _emptyTime += Time.DeltaTime * speed * state.speed;
        }
        var normalized = CurrentNormalizedTime;
        if (TryTake(state.transitions, normalized, null)) return;
        TryTake(anyStateTransitions, normalized, state);
    }

    private bool TryTake(List<Transition> transitions, float normalized, State? skipTarget)
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.hasExitTime && normalized < t.exitTime) continue;
            if (!ConditionsHold(t)) continue;
            var target = FindState(t.to);
            if (target is null)
            {
                Log.Once(LogLevel.Debug, $"animator:to:{GameObject.Path}:{t.to}", $"A transition on '{GameObject.Path}' leads to '{t.to}', which is not a state.");
                continue;
            }
            // From any state, a transition does not restart the state it leads to.
            if (target == skipTarget) continue;
            ConsumeTriggers(t);
            Enter(target);
            return true;
        }
        return false;
    }

    private bool ConditionsHold(Transition t)
    {
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = Value(c.parameter);
            var holds = c.mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.threshold,
                ConditionMode.Less => v < c.threshold,
                ConditionMode.Equals => (int)MathF.Round(v) == (int)MathF.Round(c.threshold),
                ConditionMode.NotEqual => (int)MathF.Round(v) != (int)MathF.Round(c.threshold),
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void ConsumeTriggers(Transition t)
    {
        foreach (var c in t.conditions)
        {
            if (_parameters.TryGetValue(c.parameter, out var p) && p.Kind == ParameterKind.Trigger)
            {
                _parameters[c.parameter] = p with { Value = 0f };
            }
        }
    }

    private void Enter(State state)
    {
        _playback?.End();
        _current = state;
        _emptyTime = 0;
        _playback = PlaybackFor(state);
        _playback?.Begin(GameObject);
    }

    private Animation.State? PlaybackFor(State state)
    {
        if (string.IsNullOrEmpty(state.clip)) return null;
        if (_playbacks.TryGetValue(state.name, out var playback)) return playback;
        AnimationClip? found = null;
        foreach (var c in clips)
        {
            if (c.name == state.clip) { found = c; break; }
        }
        if (found is null)
        {
            Log.Once(LogLevel.Debug, $"animator:clip:{GameObject.Path}:{state.clip}", $"State '{state.name}' on '{GameObject.Path}' plays clip '{state.clip}', which the animator does not have.");
            return null;
        }
        playback = new Animation.State(found, found.name);
        _playbacks[state.name] = playback;
        return playback;
    }

    private State? FindState(string stateName)
    {
        foreach (var s in states)
        {
            if (s.name == stateName) return s;
        }
        return null;
    }

    private float Value(string parameter) => _parameters.TryGetValue(parameter, out var p) ? p.Value : 0f;
}
