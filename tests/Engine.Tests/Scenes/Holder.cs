using CargoTown.Engine.Core;
using CargoTown.Engine.Interaction;

namespace CargoTown.Engine.Tests.Scenes;

/// <summary>Holds references into its scene and listens to a click event from code, as game scripts do.</summary>
public sealed class Holder : Component
{
    public GameObject? button;
    public Transform? label;
    public GameObject? self;

    protected override void Start()
    {
        var click = button!.GetComponent<ClickEvent>()!;
        click.onClick.AddListener(OnClicked);
    }

    private void OnClicked(GameObject? sender) => self!.SendMessage("Ping");
}
