using System.Numerics;
using Raylib_cs;
using Color = CargoTown.Engine.Core.Color;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The sun in the sky where its light comes from: a wide soft glow in the sun's colour added to the
/// sky, and a small bright disc in it. Drawn in clip space right after the sky's bands, so
/// everything in the world stands in front of it. Nothing is drawn when the sun is behind the camera.
/// </summary>
internal static class SunDisc
{
    /// <summary>Angular radius of the glow and of the disc, radians (the disc is drawn larger than life, to read).</summary>
    private const float GlowRadius = 0.42f;
    private const float DiscRadius = 0.035f;

    public static void Draw(Camera camera, Vector3 sunDirection, Color sunColor, uint texture, uint discTexture)
    {
        if (camera.orthographic || texture == 0 || discTexture == 0) return;
        var toSun = -Vector3.Normalize(sunDirection);
        var view = camera.ViewMatrix;
        var v = Vector3.TransformNormal(toSun, view);
        if (v.Z <= 0.05f) return;
        var projection = camera.ProjectionMatrix;
        var x = projection.M11 * v.X / v.Z;
        var y = projection.M22 * v.Y / v.Z;
        var glow = sunColor * 0.32f;
        Quad(texture, x, y, projection.M11 * MathF.Tan(GlowRadius), projection.M22 * MathF.Tan(GlowRadius), glow, 0);
        Quad(texture, x, y, projection.M11 * MathF.Tan(GlowRadius * 0.3f), projection.M22 * MathF.Tan(GlowRadius * 0.3f), glow, 0);
        var disc = Color.Lerp(sunColor, Color.White, 0.7f);
        Quad(discTexture, x, y, projection.M11 * MathF.Tan(DiscRadius), projection.M22 * MathF.Tan(DiscRadius), disc, 255);
    }

    private static void Quad(uint texture, float x, float y, float rx, float ry, Color c, byte alpha)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(RlDraw.Byte(c.R), RlDraw.Byte(c.G), RlDraw.Byte(c.B), alpha);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(x - rx, y + ry, 0f);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(x - rx, y - ry, 0f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(x + rx, y - ry, 0f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(x + rx, y + ry, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
