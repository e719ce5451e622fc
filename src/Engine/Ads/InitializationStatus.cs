namespace CargoTown.Engine.Ads;

/// <summary>What the initialisation callback receives: every adapter by name, with its state.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> _adapters;

    public InitializationStatus(IEnumerable<KeyValuePair<string, AdapterStatus>> adapters)
    {
        _adapters = new Dictionary<string, AdapterStatus>(adapters, StringComparer.Ordinal);
    }

    /// <summary>Adapter name → its status, in the order the service lists them.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> getAdapterStatusMap() => _adapters;
}
