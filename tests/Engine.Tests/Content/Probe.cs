using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Content;

/// <summary>Notes what its fields held when its creation call ran: fields must be set by then.</summary>
public sealed class Probe : Component
{
    public string label = "";
    public GameObject? other;
    public Probe? otherProbe;

    public string? LabelAtAwake { get; private set; }
    public string? OtherAtAwake { get; private set; }
    public string? OtherProbeLabelAtAwake { get; private set; }
    public bool AwakeCalled { get; private set; }
    public bool EnableCalled { get; private set; }

    protected override void Awake()
    {
        AwakeCalled = true;
        LabelAtAwake = label;
        OtherAtAwake = other?.Path;
        OtherProbeLabelAtAwake = otherProbe?.label;
    }

    protected override void OnEnable() => EnableCalled = true;
}
