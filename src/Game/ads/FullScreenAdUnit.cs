using CargoTown.Engine.Core;
using CargoTown.Engine.Device;

namespace CargoTown.Game.Ads;

/// <summary>
/// What the four full-screen units share: at most one loaded ad, loads that try the ad unit ids
/// in order, and the hand-over of load results from the service's thread. A result only lands
/// in a slot there; the unit applies it in its next frame step, on the game loop, so the unit's
/// fields are only ever written by the game loop.
/// </summary>
public abstract class FullScreenAdUnit : Component
{
    /// <summary>The loaded ad, or null.</summary>
    public FullScreenAd? AdView;

    /// <summary>The ad unit ids to try, first to last; set in the scene.</summary>
    public List<string> AdUnitID = new();

    /// <summary>Index in <see cref="AdUnitID"/> of the id being tried.</summary>
    public int AdCount;

    /// <summary>A load is running, or a loaded ad waits to be shown.</summary>
    public bool AdLoading;

    private LoadOutcome? _outcome;
    private int _request;
    private AdsManagerWrapper? _facade;
    private LocalAdService? _service;

    protected abstract AdFormat Format { get; }

    /// <summary>The word the unit's log lines start with, or null for a unit that logs nothing.</summary>
    protected virtual string? LogName => null;

    protected virtual ScreenOrientation Orientation => ScreenOrientation.LandscapeLeft;

    /// <summary>The facade this unit belongs to: the one above it, else the single instance.</summary>
    protected AdsManagerWrapper? Facade => _facade ??= GameObject.GetComponentInParent<AdsManagerWrapper>() ?? AdsManagerWrapper.Instance;

    protected LocalAdService Service => _service ??= LocalAdService.Of(Runtime);

    /// <summary>True while an ad is loaded and not yet shown.</summary>
    public bool HasAd => AdView is not null;

    public void LoadAd()
    {
        AdView = null;
        AdLoading = true;
        if (LogName is not null) Facade?.Log(LogName + " Loading ID Number" + AdCount);
        // A list that is empty or shorter than the index asks with an empty id, which the service
        // refuses like any bad id: the unit falls back and ends empty instead of failing.
        var id = AdCount >= 0 && AdCount < AdUnitID.Count ? AdUnitID[AdCount] : "";
        var request = ++_request;
        Service.Load(Format, id, AdRequest.Plain(), (ad, error) => Interlocked.Exchange(ref _outcome, new LoadOutcome(request, ad, error)), Orientation);
    }

    /// <summary>
    /// The end of a show request: a card that appeared tells the facade and ends the wait for a
    /// load; then, unless a load is already under way, the next one starts from the first id.
    /// </summary>
    protected void AfterShow(bool shown)
    {
        if (shown)
        {
            var facade = Facade;
            if (facade is not null) facade.AdShown = true;
            AdLoading = false;
        }
        if (!AdLoading)
        {
            AdCount = 0;
            LoadAd();
        }
    }

    protected override void Update()
    {
        var outcome = Interlocked.Exchange(ref _outcome, null);
        if (outcome is not null) Apply(outcome);
        Step();
    }

    /// <summary>The unit's own frame work, after any load result has been applied.</summary>
    protected virtual void Step() { }

    private void Apply(LoadOutcome outcome)
    {
        // Only the newest request counts; an older one that answers late is dropped.
        if (outcome.Request != _request) return;
        if (outcome.Ad is not null)
        {
            AdView = outcome.Ad;
            return;
        }
        if (LogName is not null) Facade?.Log(LogName + " failed Loading ID Number" + AdCount + (outcome.Error?.Message ?? ""));
        if (AdCount < AdUnitID.Count - 1)
        {
            AdCount++;
            LoadAd();
        }
        else
        {
            AdLoading = false;
            AdCount = 0;
        }
    }
}
