using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Plays keyframed clips on this object and its children, one at a time, by name. Clips are a
/// list in the scene file; <see cref="clip"/> names the one that <see cref="Play()"/> and
/// <see cref="playAutomatically"/> start. Time follows the game's scaled clock. Events fire once
/// each time the clip passes them, in time order, however long the frame was.
/// A clip started during a frame holds its first pose for that frame and moves from the next.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>
    /// One clip's playback on one object: its speed and time. Reached as <c>animation["name"]</c>.
    /// The <see cref="Animator"/> plays its states through the same cursor.
    /// </summary>
    public sealed class State
    {
        private AnimationClip.Binding? _binding;
        private GameObject? _boundTo;

        internal State(AnimationClip clip, string name)
        {
            this.clip = clip;
            this.name = name;
        }

        public AnimationClip clip { get; }
        public string name { get; }

        /// <summary>Multiplies the clock for this clip; 0 freezes it. Events fire only when time runs forwards.</summary>
        public float speed = 1f;

        public float length => clip.Length;

        /// <summary>Seconds played since the start (past the length for looping clips). Setting it jumps without firing events.</summary>
        public float time
        {
            get => (float)PlayTime;
            set => PlayTime = Math.Max(0, value);
        }

        /// <summary>Played time as a fraction of the length (2.5: half-way through the third pass).</summary>
        public float normalizedTime
        {
            get => length > 0f ? (float)(PlayTime / length) : 0f;
            set => PlayTime = Math.Max(0, value) * length;
        }

        public bool IsPlaying => Playing;

        internal bool Playing;
        internal double PlayTime;
        internal int StartFrame;
        // Until the first step, events at the very start have not fired yet.
        internal bool AtStart;
        internal int Generation;

        internal void Begin(GameObject target)
        {
            Playing = true;
            PlayTime = 0;
            AtStart = true;
            StartFrame = target.Runtime.Time.FrameCount;
            Generation++;
            Sample(target);
        }

        internal void End()
        {
            Playing = false;
            PlayTime = 0;
            Generation++;
        }

        internal void Sample(GameObject target) => clip.Sample(BindingFor(target), clip.TimeAt(PlayTime));

        internal AnimationClip.Binding BindingFor(GameObject target)
        {
            if (_binding is null || _boundTo != target)
            {
                _binding = clip.Bind(target);
                _boundTo = target;
            }
            return _binding;
        }

        /// <summary>
        /// Moves on by <paramref name="dt"/> × <see cref="speed"/> × <paramref name="scale"/>,
        /// samples, fires the events passed, and ends a clip played once. Returns false when the
        /// clip ended or an event handler played or stopped something.
        /// </summary>
        internal bool Step(GameObject target, float dt, float scale, bool sample = true)
        {
            if (!Playing) return false;
            var from = PlayTime;
            // A clip started this frame holds its first pose until the next one.
            if (target.Runtime.Time.FrameCount != StartFrame) PlayTime = Math.Max(0, PlayTime + dt * speed * scale);
            if (sample) Sample(target);
            var generation = Generation;
            if (PlayTime > from || AtStart)
            {
                var first = AtStart;
                AtStart = false;
                if (!FireEvents(target, from, PlayTime, first, generation)) return false;
            }
            if (clip.wrapMode == AnimationClip.WrapMode.Once && PlayTime >= clip.Length)
            {
                Playing = false;
                Generation++;
                return false;
            }
            return true;
        }

        // Each event fires when the play time crosses the moment the clip passes it: once per pass
        // of a looping clip, at the mirrored moment on the way back of a ping-pong.
        private bool FireEvents(GameObject target, double from, double to, bool includeFrom, int generation)
        {
            var events = clip.events;
            if (events.Count == 0) return true;
            var len = clip.Length;
            var wrap = clip.wrapMode;
            if (len <= 0f || wrap is AnimationClip.WrapMode.Once or AnimationClip.WrapMode.ClampForever)
            {
                for (var i = 0; i < events.Count; i++)
                {
                    if (!Fire(target, events[i], events[i].time, from, to, includeFrom, generation)) return false;
                }
                return true;
            }
            var firstPass = (long)Math.Floor(from / len);
            var lastPass = (long)Math.Floor(to / len);
            // A frame never runs through more passes than this; more would only repeat the calls.
            const long maxPasses = 64;
            if (lastPass - firstPass > maxPasses) firstPass = lastPass - maxPasses;
            for (var pass = firstPass; pass <= lastPass; pass++)
            {
                var backwards = wrap == AnimationClip.WrapMode.PingPong && (pass & 1) == 1;
                for (var j = 0; j < events.Count; j++)
                {
                    var e = backwards ? events[events.Count - 1 - j] : events[j];
                    var at = pass * (double)len + (backwards ? len - e.time : e.time);
                    if (!Fire(target, e, at, from, to, includeFrom, generation)) return false;
                }
            }
            return true;
        }

        private bool Fire(GameObject target, AnimationClip.Event e, double at, double from, double to, bool includeFrom, int generation)
        {
            if (e.time < 0f || e.time > clip.Length) return true;
            var inside = includeFrom ? at >= from && at <= to : at > from && at <= to;
            if (!inside) return true;
            target.SendMessage(e.function, e.argument);
            return Playing && Generation == generation && !target.IsDestroyed;
        }
    }

    public List<AnimationClip> clips = new();
    /// <summary>Name of the clip that <see cref="Play()"/> starts; empty: the first in <see cref="clips"/>.</summary>
    public string clip = "";
    public bool playAutomatically = true;

    /// <summary>
    /// While set, the clip's time runs on and its events fire, but the pose is not written: what
    /// draws the object now stands in for the parts the clip moves (a car seen from a street away
    /// as one mesh). The pose is written again on the first frame after it is cleared.
    /// </summary>
    public bool Culled { get; set; }

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private int _knownClips;
    private State? _current;

    // A cross-fade in progress: the pose each slot of the incoming clip had when the fade began,
    // blended out over the fade. The buffer only grows, so fading again costs nothing.
    private Vector4[] _fadeFrom = Array.Empty<Vector4>();
    private float _fadeLength;
    private float _fadeTime;
    private bool _fading;

    /// <summary>True while a cross-fade still blends the old pose into the playing clip.</summary>
    public bool IsFading => _fading;

    /// <summary>The playback of the clip called <paramref name="clipName"/>, or null when there is none.</summary>
    public State? this[string clipName]
    {
        get
        {
            Refresh();
            return _states.GetValueOrDefault(clipName);
        }
    }

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying => _current is { Playing: true };

    public int GetClipCount()
    {
        Refresh();
        return _states.Count;
    }

    public bool IsPlaying(string clipName) => _current is { Playing: true } s && s.name == clipName;

    /// <summary>Adds a clip at run time under <paramref name="clipName"/> (its own name by default).</summary>
    public void AddClip(AnimationClip newClip, string? clipName = null)
    {
        Refresh();
        var key = clipName ?? newClip.name;
        _states[key] = new State(newClip, key);
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        Refresh();
        if (!string.IsNullOrEmpty(clip)) return Play(clip);
        if (clips.Count > 0) return Play(string.IsNullOrEmpty(clips[0].name) ? "0" : clips[0].name);
        Log.Once(LogLevel.Debug, "anim:none:" + GameObject.Path, $"The animation on '{GameObject.Path}' has no clip to play.");
        return false;
    }

    /// <summary>Plays <paramref name="clipName"/> from its start, stopping whatever played. False when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var state = this[clipName];
        if (state is null)
        {
            Log.Once(LogLevel.Debug, $"anim:missing:{GameObject.Path}:{clipName}", $"The animation on '{GameObject.Path}' has no clip '{clipName}'.");
            return false;
        }
        if (_current is not null && _current != state) _current.End();
        _current = state;
        _fading = false;
        state.Begin(GameObject);
        return true;
    }

    /// <summary>
    /// Moves over to <paramref name="clipName"/> within <paramref name="fadeLength"/> seconds: the
    /// clip starts from its beginning and its pose takes over from the pose the objects hold now,
    /// smoothly, instead of jumping. A clip that is already playing simply carries on, so calling
    /// this every frame with the same name is cheap. False when there is no such clip.
    /// </summary>
    public bool CrossFade(string clipName, float fadeLength = 0.3f)
    {
        var state = this[clipName];
        if (state is null)
        {
            Log.Once(LogLevel.Debug, $"anim:missing:{GameObject.Path}:{clipName}", $"The animation on '{GameObject.Path}' has no clip '{clipName}'.");
            return false;
        }
        if (_current == state && state.Playing) return true;
        if (fadeLength <= 0f) return Play(clipName);
        var slots = state.BindingFor(GameObject).Slots;
        if (_fadeFrom.Length < slots.Count) _fadeFrom = new Vector4[slots.Count];
        for (var i = 0; i < slots.Count; i++) _fadeFrom[i] = AnimationClip.Capture(slots[i]);
        if (_current is not null && _current != state) _current.End();
        _current = state;
        state.Begin(GameObject);
        _fading = true;
        _fadeLength = fadeLength;
        _fadeTime = 0f;
        Blend(state, 0f);
        return true;
    }

    /// <summary>Stops and rewinds every clip. The pose stays where it is.</summary>
    public void Stop()
    {
        _current?.End();
        _current = null;
        _fading = false;
    }

    public void Stop(string clipName)
    {
        if (_current is not null && _current.name == clipName) Stop();
    }

    /// <summary>Applies the playing clip's pose at its current time, now.</summary>
    public void Sample() => _current?.Sample(GameObject);

    protected override void OnEnable()
    {
        if (playAutomatically && !isPlaying && (clips.Count > 0 || _states.Count > 0)) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        var current = _current;
        if (current is null || !current.Playing) return;
        current.Step(GameObject, Time.DeltaTime, 1f, sample: !Culled);
        if (!_fading || _current != current) return;
        _fadeTime += Time.DeltaTime;
        var weight = _fadeTime / _fadeLength;
        if (weight >= 1f) _fading = false;
        else if (!Culled) Blend(current, weight);
    }

    // Mixes the pose the fade started from with the one the clip has just written.
    private void Blend(State state, float weight)
    {
        var slots = state.BindingFor(GameObject).Slots;
        for (var i = 0; i < slots.Count && i < _fadeFrom.Length; i++)
        {
            var slot = slots[i];
            var from = _fadeFrom[i];
            // What the clip has just written, as it wrote it (its angles not read back, which
            // could turn them into an equal rotation that blends the long way round).
            var to = slot.Value;
            switch (slot.Kind)
            {
                case AnimationClip.Binding.Kind.Active:
                    continue;
                case AnimationClip.Binding.Kind.Euler:
                    slot.Value = new Vector4(
                        MathUtil.LerpAngle(from.X, to.X, weight),
                        MathUtil.LerpAngle(from.Y, to.Y, weight),
                        MathUtil.LerpAngle(from.Z, to.Z, weight), 0f);
                    break;
                default:
                    slot.Value = Vector4.Lerp(from, to, weight);
                    break;
            }
            AnimationClip.Write(slot);
        }
    }

    // Clips listed in the scene file become states on first use (and again if the list grows).
    private void Refresh()
    {
        if (_knownClips == clips.Count) return;
        for (var i = _knownClips; i < clips.Count; i++)
        {
            var c = clips[i];
            var key = string.IsNullOrEmpty(c.name) ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : c.name;
            if (!_states.ContainsKey(key)) _states[key] = new State(c, key);
        }
        _knownClips = clips.Count;
    }
}
