using CargoTown.Engine.Storage;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The "Particles" setting as a frame step reads it: looked up again only when the settings
/// changed, so a component asks every frame without a dictionary lookup.
/// </summary>
internal struct ParticlesSetting
{
    private int _version;
    private bool _on;
    private bool _read;

    public bool On(SettingsStore settings)
    {
        if (_read && settings.Version == _version) return _on;
        _on = GameSettings.Particles(settings);
        _version = settings.Version;
        _read = true;
        return _on;
    }
}
