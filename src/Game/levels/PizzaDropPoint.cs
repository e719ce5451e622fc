using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>
/// Beside an <see cref="AnimatioAndObjectivesControl"/> delivery point: the delivery animation it
/// is about to show plays here, from its start. The animations are one list for the whole scene
/// and a scene with no targets left (free driving) shows the same one for every delivery, so
/// without this the second pizza would play where the first was handed over, or not at all.
/// The parts listed in <see cref="resetParts"/> (a van that drives off, say) go back to where the
/// animation had them before it is shown again.
/// </summary>
public sealed class PizzaDropPoint : Component
{
    /// <summary>Where the animation stands while it plays here; unset: this object.</summary>
    public Transform? stage;
    /// <summary>Parts of the animations that move on their own, put back before each showing.</summary>
    public Transform[] resetParts = Array.Empty<Transform>();

    private AnimatioAndObjectivesControl? _control;
    private Vector3[] _partPositions = Array.Empty<Vector3>();
    private Quaternion[] _partRotations = Array.Empty<Quaternion>();

    protected override void Start()
    {
        _control = GetComponent<AnimatioAndObjectivesControl>();
        _partPositions = new Vector3[resetParts.Length];
        _partRotations = new Quaternion[resetParts.Length];
        for (var i = 0; i < resetParts.Length; i++)
        {
            if (resetParts[i] is not { } part) continue;
            _partPositions[i] = part.LocalPosition;
            _partRotations[i] = part.LocalRotation;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(AnimatioAndObjectivesControl.DeliveryTag)) return;
        var pizzas = _control?.objectives?.Pizza;
        if (_control is null || pizzas is null) return;
        var index = Math.Min(_control.AnimationIndex, pizzas.Length - 1);
        if (index < 0) return;
        var show = pizzas[index];
        var at = stage ?? Transform;
        show.Transform.Position = at.Position;
        show.Transform.Rotation = at.Rotation;
        for (var i = 0; i < resetParts.Length; i++)
        {
            if (resetParts[i] is not { } part) continue;
            part.LocalPosition = _partPositions[i];
            part.LocalRotation = _partRotations[i];
            if (part.GameObject.GetComponent<Rigidbody>() is { } body) body.velocity = Vector3.Zero;
        }
        // Shown already (a delivery whose animation stayed up): play it again from the start.
        if (show.ActiveSelf && show.GetComponent<Animation>() is { } clip)
        {
            clip.Stop();
            clip.Play();
        }
    }
}
