using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using Raylib_cs;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Where the cameras draw when the frame is smoothed: a framebuffer of 2 or 4 samples a pixel
/// that is resolved into a picture, or the picture itself that the edge filter then passes over;
/// either way the picture is put on the screen before the immediate-mode pass, so the HUD's own
/// text stays as sharp as it was drawn. The window itself is made without samples, so every choice
/// can change while the game runs. What the driver refuses falls back once, with a line in the log:
/// samples to the edge filter, the filter to nothing.
/// </summary>
internal sealed unsafe class FrameTarget : IDisposable
{
    // A cheap edge filter in the manner of FXAA: where the four diagonal neighbours disagree in
    // brightness, blend along the edge they make, and keep the result only if it stays within the
    // neighbours' range (so flat areas and fine texture are left alone).
    private const string FilterSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec4 keep;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The five taps that decide are read as they are (no filtering, the cheapest read
            // there is); most of the picture is flat and stops there.
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            if (gl_FragCoord.x >= keep.x && gl_FragCoord.x < keep.z && gl_FragCoord.y >= keep.y && gl_FragCoord.y < keep.w) { finalColor = vec4(m, 1.0); return; }
            float lnw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lne = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lsw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lse = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lm = luma(m);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (lmax - lmin < max(0.05, lmax * 0.125)) { finalColor = vec4(m, 1.0); return; }
            // Texture rows run bottom-up, so "north" is +y here.
            vec2 uv = (vec2(p) + 0.5) * texel;
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0);
        }
        """;

    private readonly Log _log;
    private RenderTexture2D _picture;
    private (uint Framebuffer, uint Colour, uint Depth) _samples;
    private int _sampleCount;
    private int _width;
    private int _height;
    private Shader _filter;
    private bool _filterTried;
    private int _texel = -1;
    private int _keep = -1;
    private bool _samplesRefused;
    private AntiAliasing _active;

    public FrameTarget(Log log) { _log = log; }

    /// <summary>
    /// Points the frame's drawing at the target <paramref name="wanted"/> needs, for a screen of
    /// <paramref name="width"/> × <paramref name="height"/>; returns the choice in force (after any fallback).
    /// </summary>
    public AntiAliasing Begin(AntiAliasing wanted, int width, int height)
    {
        _active = Usable(wanted);
        if (_active == AntiAliasing.Off) return _active;
        if (!EnsurePicture(width, height))
        {
            _active = AntiAliasing.Off;
            return _active;
        }
        var samples = AntiAliasingChoice.Samples(_active);
        if (samples > 1 && !EnsureSamples(width, height, samples))
        {
            _active = Usable(AntiAliasing.EdgeFilter);
            if (_active == AntiAliasing.Off) return _active;
        }
        Rlgl.DrawRenderBatchActive();
        if (AntiAliasingChoice.Samples(_active) > 1) GlMultisample.Bind(_samples.Framebuffer);
        else Rlgl.EnableFramebuffer(_picture.Id);
        return _active;
    }

    /// <summary>
    /// Puts what the cameras drew on the screen (resolved, or through the edge filter) and draws to
    /// the screen again. The filter leaves <paramref name="keep"/> alone (x0, y0, x1, y1 in pixels
    /// from the bottom-left; empty for none).
    /// </summary>
    public void End(Vector4 keep)
    {
        if (_active == AntiAliasing.Off) return;
        Rlgl.DrawRenderBatchActive();
        if (AntiAliasingChoice.Samples(_active) > 1) GlMultisample.Resolve(_samples.Framebuffer, _picture.Id, _width, _height);
        else Rlgl.DisableFramebuffer();

        Rlgl.Viewport(0, 0, _width, _height);
        var filtered = _active == AntiAliasing.EdgeFilter;
        if (filtered)
        {
            Raylib.BeginShaderMode(_filter);
            var texel = new Vector2(1f / _width, 1f / _height);
            Raylib.SetShaderValue(_filter, _texel, texel, ShaderUniformDataType.Vec2);
            if (_keep >= 0) Raylib.SetShaderValue(_filter, _keep, keep, ShaderUniformDataType.Vec4);
        }
        // The picture replaces what the screen held; it is opaque, and the screen was never cleared.
        RlDraw.ViewportPicture(_picture.Texture.Id);
        if (filtered) Raylib.EndShaderMode();
    }

    /// <summary>Points drawing back at the frame's target after something drew elsewhere (a baked view).</summary>
    public void Rebind()
    {
        if (_active == AntiAliasing.Off) Rlgl.DisableFramebuffer();
        else if (AntiAliasingChoice.Samples(_active) > 1) GlMultisample.Bind(_samples.Framebuffer);
        else Rlgl.EnableFramebuffer(_picture.Id);
    }

    private AntiAliasing Usable(AntiAliasing wanted)
    {
        if (wanted == AntiAliasing.Auto) wanted = AntiAliasing.EdgeFilter;
        if (AntiAliasingChoice.Samples(wanted) > 1 && (_samplesRefused || !GlMultisample.Available))
        {
            if (!_samplesRefused) _log.Info("The graphics driver offers no multisampled framebuffers; the edge filter smooths the picture instead.");
            _samplesRefused = true;
            wanted = AntiAliasing.EdgeFilter;
        }
        if (wanted == AntiAliasing.EdgeFilter && !EnsureFilter()) wanted = AntiAliasing.Off;
        return wanted;
    }

    private bool EnsureFilter()
    {
        if (_filterTried) return _texel >= 0;
        _filterTried = true;
        _filter = Raylib.LoadShaderFromMemory(null, FilterSource);
        if (!Raylib.IsShaderValid(_filter))
        {
            _log.Warning("The edge filter's shader did not compile; the picture is drawn without smoothing.");
            return false;
        }
        _texel = Raylib.GetShaderLocation(_filter, "texel");
        _keep = Raylib.GetShaderLocation(_filter, "keep");
        if (_texel < 0)
        {
            _log.Warning("The edge filter's shader lost its texel size; the picture is drawn without smoothing.");
            Raylib.UnloadShader(_filter);
        }
        return _texel >= 0;
    }

    private bool EnsurePicture(int width, int height)
    {
        if (_picture.Id != 0 && _width == width && _height == height) return true;
        DropSamples();
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = Raylib.LoadRenderTexture(width, height);
        _width = width;
        _height = height;
        if (_picture.Id == 0 || !Raylib.IsRenderTextureValid(_picture))
        {
            _log.Warning($"No {width} x {height} picture could be made to smooth the frame in; it is drawn without smoothing.");
            _picture = default;
            return false;
        }
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_picture.Texture, TextureWrap.Clamp);
        return true;
    }

    private bool EnsureSamples(int width, int height, int samples)
    {
        if (_samples.Framebuffer != 0 && _sampleCount == samples) return true;
        DropSamples();
        _samples = GlMultisample.Create(width, height, samples);
        _sampleCount = samples;
        if (_samples.Framebuffer != 0) return true;
        _log.Info($"The graphics driver refused a framebuffer of {samples} samples; the edge filter smooths the picture instead.");
        _samplesRefused = true;
        return false;
    }

    private void DropSamples()
    {
        if (_samples.Framebuffer == 0) return;
        GlMultisample.Delete(_samples.Framebuffer, _samples.Colour, _samples.Depth);
        _samples = default;
    }

    public void Dispose()
    {
        DropSamples();
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        if (_texel >= 0) Raylib.UnloadShader(_filter);
    }
}
