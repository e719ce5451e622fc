using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// Plays the menu music from the first frame of the title screen through the consent screen, the
/// main menu and the selection screens without ever starting it again. It lives among the objects
/// kept across loads, so a scene change does not cut it; a level fades it out over
/// <see cref="FadeSeconds"/> and holds it where it was, and the menus after the level fade it
/// back in from there. Under a full-screen ad card it ducks to <see cref="UnderAdShare"/> of its
/// level, over the same fade, and comes back up when the card goes: the card is the thing to
/// watch, but the menus' music does not stop and start again around it.
/// </summary>
public sealed class MenuMusicPlayer : Component
{
    /// <summary>The music's level at a music volume of 1.</summary>
    public const float Level = 0.9f;
    /// <summary>Time to fade from <see cref="Level"/> to silence and back.</summary>
    public const float FadeSeconds = 0.4f;
    /// <summary>The share of <see cref="Level"/> it keeps under a full-screen ad (about −12 dB).</summary>
    public const float UnderAdShare = 0.25f;

    private AudioSource _source = null!;
    private bool _inLevel;
    private LocalAdService? _ads;
    private Action<Scene>? _onLoaded;

    /// <summary>The music's source, for meters and tests.</summary>
    public AudioSource Source => _source;

    /// <summary>Puts the player among the objects kept across loads; once per runtime.</summary>
    public static MenuMusicPlayer Install(GameRuntime runtime)
    {
        var go = runtime.Scenes.Persistent.CreateObject("Menu Music");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.music = true;
        var player = go.AddComponent<MenuMusicPlayer>();
        player._source = source;
        return player;
    }

    protected override void OnEnable()
    {
        _onLoaded ??= OnSceneLoaded;
        Runtime.Scenes.SceneLoaded += _onLoaded;
    }

    protected override void OnDisable()
    {
        if (_onLoaded is not null) Runtime.Scenes.SceneLoaded -= _onLoaded;
    }

    protected override void Start()
    {
        _source.clip = Runtime.Resources.Load<AudioClip>(MenuMusic.Clip);
        _ads ??= GuidanceScreen.AdService(Runtime);
        _source.volume = TargetVolume;
        _source.Play();
    }

    // Levels are the scenes that carry the driving sounds; the music makes room for them.
    private void OnSceneLoaded(Scene scene)
    {
        _inLevel = scene.Name.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal);
        _ads = GuidanceScreen.AdService(Runtime);
    }

    /// <summary>True while a full-screen ad card shows.</summary>
    public bool UnderAd => _ads is { IsShowingFullScreen: true };

    /// <summary>The level the music fades to now: silence in a level, ducked under an ad, else <see cref="Level"/>.</summary>
    public float TargetVolume => _inLevel ? 0f : UnderAd ? Level * UnderAdShare : Level;

    protected override void Update()
    {
        if (_source.clip is null) return;
        var target = TargetVolume;
        var step = Level / FadeSeconds * Time.UnscaledDeltaTime;
        var volume = _source.volume;
        volume = volume < target ? MathF.Min(target, volume + step) : MathF.Max(target, volume - step);
        _source.volume = volume;
        // Silent in a level, it holds its bar rather than running on unheard.
        if (volume <= 0f && _inLevel) _source.Pause();
        else _source.UnPause();
    }
}
