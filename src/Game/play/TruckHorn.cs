using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Interaction;

namespace CargoTown.Game.Play;

/// <summary>
/// The horn sounds for as long as it is held: the horn key (or the pad's button) from press to
/// release, the on-screen button while a finger or the mouse holds it. A tap still gives a short
/// toot of <see cref="shortestSeconds"/>. The clip is a loop on a source of its own, so holding it
/// is one steady note and letting go ends it on the mixer's ramp. Pausing the level lets go.
/// </summary>
public sealed class TruckHorn : Component
{
    public AudioClip? clip;
    /// <summary>The on-screen horn button, held while pressed; optional.</summary>
    public ClickEvent? button;
    public float volume = 0.45f;
    /// <summary>The shortest toot, seconds: a tap is heard as a horn, not a click.</summary>
    public float shortestSeconds = 0.15f;

    private AudioSource? _source;
    private bool _keyHeld;
    private float _sounding;

    /// <summary>The horn's own source (added on wake).</summary>
    public AudioSource? Source => _source;

    /// <summary>True while the horn sounds.</summary>
    public bool IsSounding => _source is { isPlaying: true };

    protected override void Awake()
    {
        _source = GameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.loop = true;
    }

    /// <summary>The horn key went down.</summary>
    public void Press()
    {
        _keyHeld = true;
        Sound();
    }

    /// <summary>The horn key came up.</summary>
    public void Release() => _keyHeld = false;

    private void Sound()
    {
        if (_source is not { IsActiveAndEnabled: true } || clip is null || Runtime.SimulationPaused) return;
        if (_source.isPlaying) return;
        _source.clip = clip;
        _source.volume = volume;
        _source.Play();
        _sounding = 0f;
    }

    protected override void Update()
    {
        if (_source is null) return;
        var held = _keyHeld || button is { IsActiveAndEnabled: true, IsPressed: true };
        if (Runtime.SimulationPaused)
        {
            _keyHeld = false;
            held = false;
            _sounding = shortestSeconds;
        }
        if (held && !_source.isPlaying) Sound();
        if (!_source.isPlaying) return;
        _sounding += Time.UnscaledDeltaTime;
        if (!held && _sounding >= shortestSeconds) _source.Stop();
    }

    protected override void OnDisable() => _keyHeld = false;
}
