using System.Globalization;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Menus;

/// <summary>
/// The tag under a truck on the truck selection: "OWNED" while the truck's unlock key reads 1,
/// its price while it is locked. Only the look: buying belongs to the screen.
/// </summary>
public sealed class TruckPriceTag : Component
{
    /// <summary>The truck's unlock key ("Truck3").</summary>
    public string unlockKey = "";

    /// <summary>What the truck costs; 0 for a truck that is never sold.</summary>
    public int price;

    public TextMesh? label;

    /// <summary>The tag's background, tinted by state.</summary>
    public SpriteRenderer? plate;

    public string ownedText = "OWNED";
    public Color ownedColor = Color.FromHex("#18A999");
    public Color lockedColor = Color.FromHex("#FF8C1A");

    private string _priceText = "";
    private int _shown = -1;

    protected override void Start()
    {
        _priceText = price > 0 ? "$ " + price.ToString(CultureInfo.InvariantCulture) : "LOCKED";
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var owned = Runtime.Store.GetInt(unlockKey) != 0 ? 1 : 0;
        if (owned == _shown) return;
        _shown = owned;
        if (label is not null) label.text = owned == 1 ? ownedText : _priceText;
        if (plate is not null) plate.color = owned == 1 ? ownedColor : lockedColor;
    }
}
