using System.Numerics;

namespace CargoTown.Engine.Content;

/// <summary>
/// A texture shown in world units: <see cref="PixelsPerUnit"/> pixels make one unit, and the pivot
/// (a fraction of the size, from the bottom-left) sits at the object's position.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture2D texture, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null, string? name = null)
    {
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit <= 0 ? DefaultPixelsPerUnit : pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? texture.Name;
    }

    public static Sprite Create(Texture2D texture) => new(texture);

    public Texture2D Texture { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }
    public string Name { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Texture.Width / PixelsPerUnit, Texture.Height / PixelsPerUnit);
}
