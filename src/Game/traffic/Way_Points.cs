/*
 * Steers an object through the nodes of a path, one update at a time: turn toward the target, step
 * forward, then test whether the current node has been reached. Steering reads the target object
 * while arrival reads the node index, so code that changes one must keep the other in step.
 * Changing path takes two calls in order, setNewPath and then setCustomStartNode, because the
 * first halts movement and the second resumes it. Enabling and disabling the component also
 * restarts and freezes the run clip.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Traffic;

/// <summary>Drives its object forward while turning toward the next node of a <see cref="PathWay"/>.</summary>
public sealed class Way_Points : Component
{
    public GameObject? objectToMoveTowards;
    public PathWay? path;
    public float speed;
    public float turnSpeed;
    public int currentNodeIndex;
    private bool _follow = true;
    public bool isCustomStart;

    private const float ReachDistance = 2f;

    public void setNewPath(PathWay path_)
    {
        path = path_;
        currentNodeIndex = 0;
        // An empty path leaves no target, and the object then drives straight ahead once following
        // resumes.
        var first = path_.nodes.Length > 0 ? path_.nodes[0] : null;
        objectToMoveTowards = first;
        _follow = false;
    }

    public void setCustomStartNode(GameObject customStartNode)
    {
        if (path is not null)
        {
            for (var i = 0; i < path.nodes.Length; i++)
            {
                var node = path.nodes[i];
                // Matches by name, so the first of several nodes sharing a name wins; with no
                // match the index and target stay as they were, and following still resumes.
                if (node is not null && node.Name == customStartNode.Name)
                {
                    currentNodeIndex = i;
                    objectToMoveTowards = node;
                    break;
                }
            }
        }
        _follow = true;
    }

    protected override void Update()
    {
        // Runs before the follow test, so the clip keeps playing while movement is halted between
        // the two path calls.
        PlayRunClip();
        if (!_follow) return;

        var dt = Time.DeltaTime;
        if (objectToMoveTowards is not null)
        {
            var to = objectToMoveTowards.Transform.Position - Transform.Position;
            // A target at the object's own position gives no direction to look in, so the rotation
            // is kept.
            if (to.LengthSquared() > 1e-10f)
            {
                var look = MathUtil.LookRotation(to, Vector3.UnitY);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(turnSpeed * dt, 0f, 1f));
            }
        }
        // A hitch in frame time must not fling the vehicle across the map: at most one unit a frame.
        Transform.Position += Transform.Forward * Math.Clamp(speed * dt, 0f, 1f);

        if (path is null) return;
        var nodes = path.nodes;
        if (currentNodeIndex >= 0 && currentNodeIndex < nodes.Length && nodes[currentNodeIndex] is { } node
            && Vector3.Distance(Transform.Position, node.Transform.Position) < ReachDistance)
        {
            currentNodeIndex++;
            // Past the last node the index is pinned back to it and the target is kept, so an open
            // path goes on steering at its final node.
            if (currentNodeIndex < nodes.Length) objectToMoveTowards = nodes[currentNodeIndex];
            else currentNodeIndex = nodes.Length - 1;
        }
        // Wraps as soon as the index becomes the last one: with four nodes, reaching node 2 sets
        // the index to 3 and then 0 in the same update, so the next target is node 0.
        if (path.isCircular && nodes.Length > 0 && currentNodeIndex == nodes.Length - 1)
        {
            currentNodeIndex = 0;
            objectToMoveTowards = nodes[0];
        }
    }

    // A halted animal must not run on the spot: its run clip holds its pose until the follower resumes.
    protected override void OnDisable() => SetRunClipSpeed(0f);

    protected override void OnEnable() => SetRunClipSpeed(1f);

    private void SetRunClipSpeed(float value)
    {
        var clip = RunClip();
        if (clip is null) return;
        var state = GetComponent<Animation>()?[clip];
        if (state is not null) state.speed = value;
    }

    // The clip follows the object's name, which hardly ever changes: worked out again only when it does.
    private string? _clipFor;
    private string? _clip;

    private string? RunClip()
    {
        var name = Name;
        // A reference test is enough, since an equal name in another string instance only repeats
        // the lookup with the same result.
        if (!ReferenceEquals(name, _clipFor))
        {
            _clipFor = name;
            _clip = ClipFor(name);
        }
        return _clip;
    }

    /// <summary>
    /// Names must match exactly, case included; null means no run clip, and the callers then leave
    /// the animation alone.
    /// </summary>
    private static string? ClipFor(string name) => name switch
    {
        "LION" or "BEAR" or "HIPPOPOTAMUS" => "run",
        "Deer new2" => "RunLoop",
        "Wolf" => "Run",
        _ => null,
    };

    private void PlayRunClip()
    {
        var clip = RunClip();
        if (clip is null) return;
        var anim = GetComponent<Animation>();
        if (anim is not null && !anim.IsPlaying(clip)) anim.Play(clip);
    }
}
