using System.Numerics;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Xunit;

namespace Terraceworks.Tests.UI;

/// <summary>
/// The world is seen left-handed: looking along +z with +y up, +x is on the right of the screen.
/// Projection, rays, the drawn view and the hit tester must all agree on it.
/// </summary>
public class CameraHandednessTests : WidgetTestBase
{
    private readonly List<string> m_clicks = new();

    private static Camera CameraAt(Vector3 eye, Vector3 lookAt)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        cam.transform.position = eye;
        cam.transform.LookAt(lookAt);
        return cam;
    }

    [Theory]
    // Straight along +z, the game's start view (tilted down towards +z), and turned round along -z.
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f, 1f)]
    [InlineData(-0.62f, 25f, -33f, -0.62f, 5f, -21f, 1f)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 0f, -1f)]
    public void World_x_shows_to_the_right_when_looking_along_z_in_every_projection(
        float ex, float ey, float ez, float tx, float ty, float tz, float rightSign)
    {
        BootCanvas();
        var target = new Vector3(tx, ty, tz);
        var cam = CameraAt(new Vector3(ex, ey, ez), target);

        var centre = cam.WorldToScreenPoint(target);
        var right = cam.WorldToScreenPoint(target + Vector3.UnitX * 2f);
        Assert.Equal(375f, centre.X, 1);
        Assert.Equal(rightSign, MathF.Sign(right.X - centre.X));
        Assert.True(cam.WorldToScreenPoint(target + Vector3.UnitY).Y < centre.Y, "up in the world is up on screen");

        // A ray through the right half of the screen heads for the world's right.
        var ray = cam.ScreenPointToRay(new Vector2(600f, 667f));
        Assert.Equal(rightSign, MathF.Sign(ray.direction.X));
        // And the ray through a projected point comes back to it.
        var back = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        var p = target + Vector3.UnitX * 2f;
        var along = Vector3.Dot(p - back.origin, back.direction);
        Assert.True(Vector3.Distance(back.GetPoint(along), p) < 0.01f);

        // The desktop draws from the render list: its clip x must agree with the pixel above.
        Engine.Graphics.BuildRenderList();
        var clip = Vector4.Transform(new Vector4(p, 1f), Engine.Graphics.RenderList.ViewProjection);
        Assert.Equal(rightSign, MathF.Sign(clip.X / clip.W));
        Assert.Equal(right.X, (clip.X / clip.W + 1f) * 0.5f * Engine.Screen.width, 1);
    }

    [Fact]
    public void A_box_and_a_world_panel_to_the_right_are_hit_on_the_right_half_and_not_on_the_mirror_side()
    {
        BootCanvas();
        var cam = CameraAt(Vector3.Zero, new Vector3(0, 0, 10));

        var box = new GameObject("Box");
        box.AddComponent<BoxCollider>();
        box.transform.position = new Vector3(3, 0, 10);
        var onScreen = cam.WorldToScreenPoint(box.transform.position);
        Assert.True(onScreen.X > 375f);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(onScreen.X, onScreen.Y)), out var hit));
        Assert.Same(box, hit.collider.gameObject);
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(750f - onScreen.X, onScreen.Y)), out _));

        var board = GameObject.Create<RectTransform>("Board");
        board.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        board.AddComponent<GraphicRaycaster>();
        ((RectTransform)board.transform).sizeDelta = new Vector2(100, 60);
        board.transform.position = new Vector3(3, 2, 10);
        ButtonAt("Collect", board.transform, new Vector2(100, 60), Vector2.Zero, m_clicks);
        var at = cam.WorldToScreenPoint(board.transform.position);

        Frame(new Vector2(750f - at.X, at.Y), true);
        Frame(new Vector2(750f - at.X, at.Y), false);
        Assert.Empty(m_clicks);
        Frame(new Vector2(at.X, at.Y), true);
        Frame(new Vector2(at.X, at.Y), false);
        Assert.Equal(new[] { "Collect" }, m_clicks);
    }
}
