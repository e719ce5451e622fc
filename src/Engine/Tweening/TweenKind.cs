namespace CargoTown.Engine.Tweening;

/// <summary>
/// What a tween changes. Two tweens of one kind on one object fight over the same value, so the
/// one that begins later stops the other.
/// </summary>
public enum TweenKind
{
    /// <summary>The object's world x.</summary>
    MoveX,

    /// <summary>The object's world y.</summary>
    MoveY,

    /// <summary>The object's world z.</summary>
    MoveZ,

    /// <summary>The object's local scale x and y (z untouched).</summary>
    Scale,
}
