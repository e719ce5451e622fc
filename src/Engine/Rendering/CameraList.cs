namespace CargoTown.Engine.Rendering;

/// <summary>The enabled cameras, kept in drawing order (depth, then the order they were enabled).</summary>
public sealed class CameraList
{
    private readonly List<Camera> _cameras = new();

    public int Count => _cameras.Count;

    public Camera this[int index] => _cameras[index];

    /// <summary>The first enabled camera tagged "MainCamera", else null.</summary>
    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras) if (c.IsMain) return c;
            return null;
        }
    }

    /// <summary>The camera that draws last among those showing <paramref name="layer"/> — the one a finger "touches" first.</summary>
    public Camera? TopmostShowing(int layer)
    {
        for (var i = _cameras.Count - 1; i >= 0; i--)
        {
            if (_cameras[i].Shows(layer)) return _cameras[i];
        }
        return null;
    }

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        // Stable insertion by depth keeps equal depths in the order they were enabled.
        var i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].depth > camera.depth) i--;
        _cameras.Insert(i, camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>Re-sorts after a depth change.</summary>
    public void Sort()
    {
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i;
            while (j > 0 && _cameras[j - 1].depth > c.depth) { _cameras[j] = _cameras[j - 1]; j--; }
            _cameras[j] = c;
        }
    }
}
