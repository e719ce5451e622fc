using CargoTown.Engine.Core;
using CargoTown.Engine.Particles;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// What there is to draw this frame: the enabled renderers of active objects in the current
/// scene and among the objects kept across loads, in scene order, and the sun. Gathered by one
/// walk per frame into lists that are reused, so gathering allocates nothing.
/// </summary>
internal sealed class RenderQueue
{
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<TextMesh> Texts = new();
    public readonly List<ParticleEmitter> Particles = new();
    public readonly List<BlobShadow> Blobs = new();
    public readonly List<LightPools> Pools = new();
    public readonly List<TrailMarks> Marks = new();

    /// <summary>The first active directional light, if any.</summary>
    public Light? Sun { get; private set; }

    /// <summary>The first active spot light (the headlights), if any.</summary>
    public Light? Spot { get; private set; }

    public void Collect(GameRuntime runtime)
    {
        Meshes.Clear();
        Sprites.Clear();
        Texts.Clear();
        Particles.Clear();
        Blobs.Clear();
        Pools.Clear();
        Marks.Clear();
        Sun = null;
        Spot = null;
        Walk(runtime.Scenes.ActiveScene.RootObjects);
        Walk(runtime.Scenes.Persistent.RootObjects);
    }

    private void Walk(IReadOnlyList<GameObject> objects)
    {
        for (var i = 0; i < objects.Count; i++) Visit(objects[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer m when m.mesh is not null && m.visible:
                    Meshes.Add(m);
                    break;
                case SpriteRenderer s when s.sprite is not null:
                    Sprites.Add(s);
                    break;
                case TextMesh t when !string.IsNullOrEmpty(t.text):
                    Texts.Add(t);
                    break;
                case ParticleEmitter p when p.AliveCount > 0:
                    Particles.Add(p);
                    break;
                case TrailMarks t when t.Count > 0:
                    Marks.Add(t);
                    break;
                case Light l when Sun is null && l.lightType == LightType.Directional:
                    Sun = l;
                    break;
                case Light l when Spot is null && l.lightType == LightType.Spot:
                    Spot = l;
                    break;
                case BlobShadow b:
                    Blobs.Add(b);
                    break;
                case LightPools p when p.points.Length > 0:
                    Pools.Add(p);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }
}
