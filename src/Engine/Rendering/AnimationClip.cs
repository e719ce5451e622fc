using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// A keyframed clip: curves that drive properties of the animated object or of its children,
/// and events that call a method by name at set times. Plain public fields, so a scene file
/// writes a clip in place:
/// <code>
/// { "name": "pop", "length": 0.4, "wrapMode": "Once",
///   "curves": [ { "path": "Icon", "property": "localScale.x", "smooth": true,
///                 "keys": [ { "time": 0, "value": 0 }, { "time": 0.4, "value": 1 } ] } ],
///   "events": [ { "time": 0.4, "function": "OnPopped", "argument": "star" } ] }
/// </code>
/// Properties: <c>localPosition.x|y|z</c>, <c>localEulerAngles.x|y|z</c> (degrees),
/// <c>localScale.x|y|z</c>, <c>active</c> (on at 0.5 and above) and <c>color.r|g|b|a</c> of the
/// target's <see cref="SpriteRenderer"/>. A path is a slash-separated list of child names from
/// the animated object; empty means the object itself.
/// </summary>
public sealed class AnimationClip
{
    public enum WrapMode
    {
        /// <summary>Plays to the end, holds the last pose and stops.</summary>
        Once,
        /// <summary>Starts over at the end.</summary>
        Loop,
        /// <summary>Plays forwards, then backwards, and again.</summary>
        PingPong,
        /// <summary>Holds the last pose and counts as playing until stopped.</summary>
        ClampForever,
    }

    /// <summary>A curve bound to one property of the object at <see cref="path"/>.</summary>
    public sealed class Curve : AnimationCurve
    {
        public string path = "";
        public string property = "";
    }

    /// <summary>A call of <see cref="function"/> on the animated object when the clip passes <see cref="time"/>.</summary>
    public sealed class Event
    {
        public float time;
        public string function = "";
        /// <summary>Passed to a method that takes a string; null calls the method with no argument.</summary>
        public string? argument;
    }

    public string name = "";
    /// <summary>Seconds; 0 takes the time of the last key or event.</summary>
    public float length;
    public WrapMode wrapMode = WrapMode.Once;
    public List<Curve> curves = new();
    public List<Event> events = new();

    private bool _prepared;
    private float _length;

    public AnimationClip() { }

    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    /// <summary>The clip's length in seconds, as played.</summary>
    public float Length
    {
        get
        {
            if (!_prepared) Prepare();
            return _length;
        }
    }

    public Curve AddCurve(string path, string property, AnimationCurve curve)
    {
        var c = new Curve { path = path, property = property, smooth = curve.smooth };
        foreach (var k in curve.keys) c.keys.Add(new AnimationCurve.Key(k.time, k.value));
        curves.Add(c);
        _prepared = false;
        return c;
    }

    public Event AddEvent(float time, string function, string? argument = null)
    {
        var e = new Event { time = time, function = function, argument = argument };
        events.Add(e);
        _prepared = false;
        return e;
    }

    /// <summary>Sorts keys and events by time and settles the length. Done by itself on first use.</summary>
    public void Prepare()
    {
        var end = 0f;
        foreach (var c in curves)
        {
            c.Prepare();
            end = MathF.Max(end, c.Duration);
        }
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        foreach (var e in events) end = MathF.Max(end, e.time);
        _length = length > 0f ? length : end;
        _prepared = true;
    }

    /// <summary>
    /// The clip time at <paramref name="playTime"/> seconds of playing, by the wrap mode: held at
    /// the ends (once, clamp forever), wrapped (loop) or reflected (ping-pong).
    /// </summary>
    public float TimeAt(double playTime)
    {
        var len = Length;
        if (len <= 0f || playTime <= 0) return 0f;
        switch (wrapMode)
        {
            case WrapMode.Loop:
                return (float)(playTime % len);
            case WrapMode.PingPong:
            {
                var pass = Math.Floor(playTime / len);
                var within = (float)(playTime - pass * len);
                return ((long)pass & 1) == 0 ? within : len - within;
            }
            default:
                return playTime >= len ? len : (float)playTime;
        }
    }

    /// <summary>The clip's curves resolved against one animated object: which transform or sprite each one drives.</summary>
    internal sealed class Binding
    {
        public enum Kind { Position, Euler, Scale, Active, Color }

        public sealed class Slot
        {
            public required Transform Target;
            public required Kind Kind;
            public SpriteRenderer? Sprite;
            public Vector4 Value;
            /// <summary>Bit i set: component i is animated.</summary>
            public int Mask;
            /// <summary>The rotation the last write left on an Euler slot's target.</summary>
            public Quaternion Written;
            public bool HasWritten;
        }

        public required AnimationClip Clip;
        public required GameObject Root;
        public readonly List<Slot> Slots = new();
        /// <summary>For each curve of the clip: its slot, or -1 when its target was not found.</summary>
        public int[] CurveSlots = Array.Empty<int>();
        public int[] CurveComponents = Array.Empty<int>();
    }

    internal Binding Bind(GameObject root)
    {
        if (!_prepared) Prepare();
        var binding = new Binding { Clip = this, Root = root };
        binding.CurveSlots = new int[curves.Count];
        binding.CurveComponents = new int[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            binding.CurveSlots[i] = -1;
            var c = curves[i];
            if (!TryParseProperty(c.property, out var kind, out var component))
            {
                root.Runtime.Log.Once(LogLevel.Debug, $"clip-prop:{name}:{c.property}",
                    $"Clip '{name}' animates '{c.property}', which is not an animatable property; that curve is skipped.");
                continue;
            }
            var target = string.IsNullOrEmpty(c.path) ? root.Transform : root.Transform.Find(c.path);
            if (target is null)
            {
                root.Runtime.Log.Once(LogLevel.Debug, $"clip-path:{name}:{root.Path}:{c.path}",
                    $"Clip '{name}' on '{root.Path}' animates '{c.path}', which is not a child there; that curve is skipped.");
                continue;
            }
            SpriteRenderer? sprite = null;
            if (kind == Binding.Kind.Color)
            {
                sprite = target.GameObject.GetComponent<SpriteRenderer>();
                if (sprite is null)
                {
                    root.Runtime.Log.Once(LogLevel.Debug, $"clip-sprite:{name}:{root.Path}:{c.path}",
                        $"Clip '{name}' animates a colour on '{target.GameObject.Path}', which has no sprite renderer; that curve is skipped.");
                    continue;
                }
            }
            var slot = FindSlot(binding, target, kind);
            if (slot < 0)
            {
                binding.Slots.Add(new Binding.Slot { Target = target, Kind = kind, Sprite = sprite });
                slot = binding.Slots.Count - 1;
            }
            binding.Slots[slot].Mask |= 1 << component;
            binding.CurveSlots[i] = slot;
            binding.CurveComponents[i] = component;
        }
        return binding;
    }

    /// <summary>Applies the curves at <paramref name="clipTime"/> seconds to the bound objects.</summary>
    internal void Sample(Binding binding, float clipTime)
    {
        var slots = binding.Slots;
        for (var s = 0; s < slots.Count; s++) Read(slots[s]);
        for (var i = 0; i < binding.CurveSlots.Length && i < curves.Count; i++)
        {
            var slot = binding.CurveSlots[i];
            if (slot < 0) continue;
            var value = curves[i].Evaluate(clipTime);
            var target = slots[slot];
            switch (binding.CurveComponents[i])
            {
                case 0: target.Value.X = value; break;
                case 1: target.Value.Y = value; break;
                case 2: target.Value.Z = value; break;
                default: target.Value.W = value; break;
            }
        }
        for (var s = 0; s < slots.Count; s++) Write(slots[s]);
    }

    private static void Read(Binding.Slot slot)
    {
        var t = slot.Target;
        switch (slot.Kind)
        {
            case Binding.Kind.Position:
                slot.Value = new Vector4(t.LocalPosition, 0f);
                break;
            case Binding.Kind.Euler:
                // The angles that are not animated are read back only when something else turned
                // the object since the last write. Otherwise the slot's own angles stand: read back,
                // a turn past 90 degrees comes out as (180 − x, y + 180, z + 180), and writing the
                // next x over that would swing a rolling wheel back instead of on.
                if (slot.Mask != 0b111 && !(slot.HasWritten && t.LocalRotation == slot.Written))
                {
                    slot.Value = new Vector4(t.LocalEulerAngles, 0f);
                }
                break;
            case Binding.Kind.Scale:
                slot.Value = new Vector4(t.LocalScale, 0f);
                break;
            case Binding.Kind.Active:
                slot.Value = new Vector4(t.GameObject.ActiveSelf ? 1f : 0f, 0f, 0f, 0f);
                break;
            case Binding.Kind.Color:
                var c = slot.Sprite!.color;
                slot.Value = new Vector4(c.R, c.G, c.B, c.A);
                break;
        }
    }

    /// <summary>The slot's property as it stands on its object now, every component of it.</summary>
    internal static Vector4 Capture(Binding.Slot slot)
    {
        var t = slot.Target;
        switch (slot.Kind)
        {
            case Binding.Kind.Position: return new Vector4(t.LocalPosition, 0f);
            case Binding.Kind.Euler: return new Vector4(t.LocalEulerAngles, 0f);
            case Binding.Kind.Scale: return new Vector4(t.LocalScale, 0f);
            case Binding.Kind.Active: return new Vector4(t.GameObject.ActiveSelf ? 1f : 0f, 0f, 0f, 0f);
            default:
                var c = slot.Sprite!.color;
                return new Vector4(c.R, c.G, c.B, c.A);
        }
    }

    internal static void Write(Binding.Slot slot)
    {
        var t = slot.Target;
        var v = slot.Value;
        switch (slot.Kind)
        {
            case Binding.Kind.Position:
                t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case Binding.Kind.Euler:
                t.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                slot.Written = t.LocalRotation;
                slot.HasWritten = true;
                break;
            case Binding.Kind.Scale:
                t.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case Binding.Kind.Active:
                t.GameObject.SetActive(v.X >= 0.5f);
                break;
            case Binding.Kind.Color:
                slot.Sprite!.color = new Color(v.X, v.Y, v.Z, v.W);
                break;
        }
    }

    private static int FindSlot(Binding binding, Transform target, Binding.Kind kind)
    {
        for (var i = 0; i < binding.Slots.Count; i++)
        {
            if (binding.Slots[i].Target == target && binding.Slots[i].Kind == kind) return i;
        }
        return -1;
    }

    // "localPosition.x", with the spellings other tools export ("m_LocalPosition.x", "m_IsActive", "m_Color.a").
    private static bool TryParseProperty(string property, out Binding.Kind kind, out int component)
    {
        kind = default;
        component = 0;
        var p = property.Trim().ToLowerInvariant();
        if (p.StartsWith("m_", StringComparison.Ordinal)) p = p[2..];
        if (p is "active" or "isactive")
        {
            kind = Binding.Kind.Active;
            return true;
        }
        var dot = p.LastIndexOf('.');
        if (dot < 0 || dot != p.Length - 2) return false;
        var head = p[..dot];
        var axis = p[^1];
        switch (head)
        {
            case "localposition": kind = Binding.Kind.Position; break;
            case "localeulerangles": case "localeuleranglesraw": kind = Binding.Kind.Euler; break;
            case "localscale": kind = Binding.Kind.Scale; break;
            case "color": kind = Binding.Kind.Color; break;
            default: return false;
        }
        component = axis switch
        {
            'x' or 'r' => 0,
            'y' or 'g' => 1,
            'z' or 'b' => 2,
            'a' or 'w' when kind == Binding.Kind.Color => 3,
            _ => -1,
        };
        if (component < 0 || (kind == Binding.Kind.Color && axis is 'x' or 'y' or 'z')) return false;
        if (kind != Binding.Kind.Color && axis is 'r' or 'g' or 'b') return false;
        return true;
    }

    public override string ToString() => $"AnimationClip '{name}' ({Length:0.###} s, {wrapMode})";
}
