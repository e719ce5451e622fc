using CargoTown.Engine.Core;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// Puts its object where the level starts: child "Level" of the object named "Cube" (the level
/// number itself, so child 0 is free driving and child 1 level 1), position and rotation both.
/// </summary>
public sealed class setStartLocation : Component
{
    public const string CubeName = "Cube";

    private Transform? _targetObject;
    private Transform? _targetRotation;

    /// <summary>The start marker in use, or null when "Cube" has no child for this level.</summary>
    public Transform? Target => _targetObject;

    protected override void Start()
    {
        var cube = Find(CubeName);
        var level = Runtime.Store.GetInt(StoreKeys.Level);
        if (cube is null || level < 0 || level >= cube.Transform.ChildCount)
        {
            Log.Once(LogLevel.Debug, "start-location:" + level,
                $"setStartLocation on '{GameObject.Path}': no start marker for level {level} under '{CubeName}'; the object stays where it is.");
            return;
        }
        _targetObject = cube.Transform.GetChild(level);
        _targetRotation = _targetObject;
        setPosition();
    }

    /// <summary>Moves the object onto its start marker again.</summary>
    public void setPosition()
    {
        if (_targetObject is null || _targetRotation is null) return;
        Transform.Position = _targetObject.Position;
        Transform.Rotation = _targetRotation.Rotation;
    }
}
