using CargoTown.Engine.Core;
using CargoTown.Engine.Interaction;

namespace CargoTown.Game.Ads;

/// <summary>
/// Opens the address of a named link when the player taps it in the rich-text label on the same
/// object. Subscribes when its scene starts and lets go when its object is disabled.
/// </summary>
public sealed class HrefManager : Component
{
    public List<HyperLinkDetails> hyperLinkDetails = new();

    private RichTextLabel? _label;

    protected override void Start()
    {
        _label = GetComponent<RichTextLabel>();
        if (_label is null)
        {
            Log.Once(LogLevel.Debug, "href:" + GameObject.Path, $"HrefManager on '{GameObject.Path}' has no RichTextLabel to listen to.");
            return;
        }
        _label.LinkClicked += OnHrefClick;
    }

    protected override void OnDisable()
    {
        if (_label is not null) _label.LinkClicked -= OnHrefClick;
    }

    public void OnHrefClick(string hrefName)
    {
        Log.Info("Click on the " + hrefName);
        foreach (var link in hyperLinkDetails)
        {
            if (link.hyperlinkName != hrefName) continue;
            Runtime.Device.OpenUrl(link.hyperlinkURL);
            return;
        }
    }
}
