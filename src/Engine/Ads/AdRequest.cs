namespace CargoTown.Engine.Ads;

/// <summary>
/// What goes with a load. The house ads need nothing from it; it is kept so that callers build
/// their requests the way they would for a served network.
/// </summary>
public sealed class AdRequest
{
    public static AdRequest Plain() => new();

    /// <summary>Words that describe the screen the ad will show on; unused by the house ads.</summary>
    public List<string> Keywords { get; } = new();
}
