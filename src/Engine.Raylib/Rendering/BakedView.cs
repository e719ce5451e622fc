using Raylib_cs;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The picture a camera with <see cref="Camera.bakedMask"/> keeps of its still scenery, drawn at
/// twice its viewport's size and shown smoothed down, which stands in for the samples the frame's
/// own anti-aliasing would have given it. It is drawn anew only when what it shows could have
/// changed: the viewport's size, the camera's place or size of view, the scene, or the number of
/// static renderers it takes in (the town swapping a block's detail).
/// </summary>
internal sealed class BakedView : IDisposable
{
    private const int Oversample = 2;

    private RenderTexture2D _picture;
    private (int Width, int Height, int Version, float Size, int Count, Core.Scene? Scene) _key;

    public Camera? Camera { get; private set; }

    public uint TextureId => _picture.Texture.Id;

    public int PictureWidth => _picture.Texture.Width;

    public int PictureHeight => _picture.Texture.Height;

    /// <summary>True when the picture must be drawn again for this state (and makes a picture of the right size).</summary>
    public bool Stale(Camera camera, int width, int height, int staticCount, Core.Scene scene)
    {
        var key = (width, height, camera.Transform.Version, camera.orthographic ? camera.orthographicSize : camera.fieldOfView, staticCount, scene);
        if (_picture.Id != 0 && Camera == camera && key == _key) return false;
        if (_picture.Id == 0 || _key.Width != width || _key.Height != height)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(width * Oversample, height * Oversample);
            Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_picture.Texture, TextureWrap.Clamp);
        }
        Camera = camera;
        _key = key;
        return true;
    }

    /// <summary>The picture could be made.</summary>
    public bool Valid => _picture.Id != 0;

    public uint FramebufferId => _picture.Id;

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        Camera = null;
    }
}
