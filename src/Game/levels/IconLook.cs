using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>How the checklist and the mini-map dim an icon: its material colour goes to half-transparent black.</summary>
public static class IconLook
{
    public static readonly Color Dimmed = new(0f, 0f, 0f, 0.5f);

    /// <summary>Dims the icon's sprite or mesh, whichever it draws with.</summary>
    public static void Dim(GameObject icon)
    {
        var sprite = icon.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.color = Dimmed;
        var mesh = icon.GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.color = Dimmed;
    }
}
