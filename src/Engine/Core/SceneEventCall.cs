namespace CargoTown.Engine.Core;

/// <summary>
/// One operation a scene event performs: call <see cref="method"/> on the components of
/// <see cref="target"/>, with the argument that <see cref="argument"/> selects. Scene files write
/// it as <c>{ "target": "@Menu", "method": "Play", "int": 3 }</c>.
/// </summary>
public sealed class SceneEventCall
{
    public GameObject? target;
    public string method = "";
    public SceneEventArgument argument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public GameObject? objectArgument;

    // The boxed int, float or bool, made again only when the value changes.
    private object? _boxed;

    /// <summary>The argument as it is handed to the method, boxed once and kept (a click must not allocate).</summary>
    public object? Argument
    {
        get
        {
            switch (argument)
            {
                case SceneEventArgument.None: return null;
                case SceneEventArgument.String: return stringArgument;
                case SceneEventArgument.Object: return objectArgument;
            }
            if (!BoxHoldsValue())
            {
                _boxed = argument switch
                {
                    SceneEventArgument.Int => (object)intArgument,
                    SceneEventArgument.Float => (object)floatArgument,
                    _ => (object)boolArgument,
                };
            }
            return _boxed;
        }
    }

    public override string ToString() => $"{target?.Path ?? "(no target)"}.{method}";

    private bool BoxHoldsValue() => argument switch
    {
        SceneEventArgument.Int => _boxed is int i && i == intArgument,
        SceneEventArgument.Float => _boxed is float f && f.Equals(floatArgument),
        SceneEventArgument.Bool => _boxed is bool b && b == boolArgument,
        _ => false,
    };
}
