using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels;

/// <summary>Keeps the delivery boy's animations ("PizzaBoy_Anims") hidden until a delivery shows them.</summary>
public sealed class PizzaAnimOpenOrClose : Component
{
    public const string PizzaBoyName = "PizzaBoy_Anims";

    /// <summary>The object named "PizzaBoy_Anims", found at scene start.</summary>
    public GameObject? Pizza;

    protected override void Start()
    {
        Pizza = Find(PizzaBoyName);
        Pizza?.SetActive(false);
    }
}
