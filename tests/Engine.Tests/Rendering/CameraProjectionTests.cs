/*
 * Checks that the camera's two routes to the screen agree: its view and projection matrices, and
 * its point and ray helpers. The tests build a one-camera scene through NewCamera, project known
 * points and compare pixels, depths or a round trip. Expected pixel values rest on a picture of
 * 1280 by 720 with y growing upward.
 */
using System.Numerics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>
    /// The camera is made inside the scene callback and handed out through a captured local, so it
    /// is returned only after Start. The orthographic size of 3.2 and the clip planes at 0.3 and
    /// 500 are fixed here, and the numbers in the tests lean on them.
    /// </summary>
    private static Camera NewCamera(Vector3 position, Vector3 euler, bool orthographic = false, Vector4? viewport = null, float fov = 60f)
    {
        Camera? camera = null;
        var runtime = CodeScenes.Runtime(("View", s =>
        {
            var go = s.CreateObject("Camera");
            go.Transform.Position = position;
            go.Transform.EulerAngles = euler;
            camera = go.AddComponent<Camera>();
            camera.orthographic = orthographic;
            camera.orthographicSize = 3.2f;
            camera.fieldOfView = fov;
            camera.nearClipPlane = 0.3f;
            camera.farClipPlane = 500f;
            if (viewport is { } v) camera.viewportRect = v;
        }));
        runtime.Start();
        return camera!;
    }

    public static TheoryData<bool, float, float, float, float, float, float> Poses => new()
    {
        // orthographic, position, Euler angles
        { false, 0, 0, -10, 0, 0, 0 },
        { false, 12, 8, -30, 20, -35, 0 },
        { false, -5, 30, 5, 60, 120, 10 },
        { true, 0, 0, -10, 0, 0, 0 },
        { true, 100, 200, 40, 90, 0, 0 },
        { true, 3, -2, -10, 10, 25, -15 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_drawing_matrices_land_points_on_the_pixel_WorldToScreenPoint_names(bool ortho, float px, float py, float pz, float ex, float ey, float ez)
    {
        // The second viewport covers only part of the picture, so a projection that forgot the
        // rectangle's offset or size would pass the first round and fail this one.
        foreach (var viewport in new[] { new Vector4(0, 0, 1, 1), new Vector4(0.25f, 0.1f, 0.5f, 0.6f) })
        {
            var camera = NewCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), ortho, viewport);
            // System.Numerics multiplies a row vector from the left, so the view matrix must come
            // first in the product.
            var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
            var rect = camera.PixelRect;
            // The fixed seed gives both viewports the same 50 local points, and makes a failure
            // repeatable.
            var rng = new Random(7);
            for (var i = 0; i < 50; i++)
            {
                // Points spread through the view volume, between 1 and 200 m ahead.
                var local = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, 1f + (float)rng.NextDouble() * 199f);
                // Offsets stay inside the view: orthographic ones reach 3 against a half height of
                // 3.2, and perspective ones reach 0.5 of the depth against tan 30° = 0.577 for the
                // 60° field of view.
                var world = camera.Transform.TransformPoint(local * (ortho ? new Vector3(3, 3, 1) : new Vector3(local.Z * 0.5f, local.Z * 0.5f, 1)));
                var expected = camera.WorldToScreenPoint(world);
                var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
                var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                // Maps -1 to the rectangle's start, 0 to its middle and 1 to its far side, for x
                // and y alike.
                var pixel = new Vector2(rect.X + (ndc.X * 0.5f + 0.5f) * rect.Width, rect.Y + (ndc.Y * 0.5f + 0.5f) * rect.Height);
                Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), pixel) < 0.01f, $"{world}: expected {expected}, drawn at {pixel}");
                Assert.InRange(ndc.Z, -1f, 1f);
                Assert.True(clip.W > 0f);
            }
        }
    }

    [Fact]
    public void Depth_runs_from_the_near_plane_to_the_far_plane()
    {
        foreach (var ortho in new[] { false, true })
        {
            var camera = NewCamera(Vector3.Zero, Vector3.Zero, ortho);
            var p = camera.ProjectionMatrix;
            var near = Vector4.Transform(new Vector4(0, 0, camera.nearClipPlane, 1), p);
            var far = Vector4.Transform(new Vector4(0, 0, camera.farClipPlane, 1), p);
            // Depth is compared after the division by W, since a perspective matrix leaves W equal
            // to the distance rather than 1.
            Assert.Equal(-1f, near.Z / near.W, 4);
            Assert.Equal(1f, far.Z / far.W, 4);
        }
    }

    [Fact]
    public void A_camera_at_minus_ten_looking_ahead_sees_plus_x_on_the_right_and_plus_y_up()
    {
        foreach (var ortho in new[] { false, true })
        {
            var camera = NewCamera(new Vector3(0, 0, -10), Vector3.Zero, ortho);
            var centre = camera.WorldToScreenPoint(Vector3.Zero);
            // The origin lies on the view axis, so it lands in the middle of 1280 by 720, and its
            // Z is the 10 units from the camera at z = -10.
            Assert.Equal(640f, centre.X, 3);
            Assert.Equal(360f, centre.Y, 3);
            Assert.Equal(10f, centre.Z, 4);
            Assert.True(camera.WorldToScreenPoint(Vector3.UnitX).X > centre.X);
            Assert.True(camera.WorldToScreenPoint(Vector3.UnitY).Y > centre.Y);
        }
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        var camera = NewCamera(new Vector3(0, 0, -10), Vector3.Zero, orthographic: true);
        var aspect = 1280f / 720f;
        var top = camera.WorldToScreenPoint(new Vector3(0, 3.2f, 0));
        // Half the visible width is 3.2 · 1280 / 720 = 5.69, so the point (-5.69, -3.2) falls on
        // the bottom left corner of the picture.
        var corner = camera.WorldToScreenPoint(new Vector3(-3.2f * aspect, -3.2f, 0));
        Assert.Equal(720f, top.Y, 3);
        Assert.Equal(0f, corner.X, 3);
        Assert.Equal(0f, corner.Y, 3);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1280f, 720f)]
    [InlineData(false, 317f, 602f)]
    [InlineData(true, 0f, 720f)]
    [InlineData(true, 999f, 11f)]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel(bool ortho, float x, float y)
    {
        var camera = NewCamera(new Vector3(4, 9, -20), new Vector3(25, -15, 0), ortho);
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        foreach (var distance in new[] { 0.5f, 10f, 150f })
        {
            var back = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.Equal(x, back.X, 1);
            Assert.Equal(y, back.Y, 1);
        }
        // The third component goes in as a depth and must come back as the Z of
        // WorldToScreenPoint, here 42.
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, 42f));
        var again = camera.WorldToScreenPoint(world);
        Assert.Equal(42f, again.Z, 2);
        Assert.Equal(x, again.X, 1);
    }
}
