/*
 * Checks that a camera's conversions between world, screen and canvas agree with one another, and
 * which camera counts as the main one. The HeadlessHost is created first for its effect on the
 * engine and not kept, because no frame is stepped here.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Cameras;

public class CameraConversionTests
{
    [Theory]
    [InlineData(1920, 1080, 5f)]
    [InlineData(800, 1280, 7.5f)]
    public void World_screen_viewport_and_canvas_points_round_trip(int w, int h, float size)
    {
        new HeadlessHost();
        Screen.SetSize(w, h);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = size;
        // Off the origin, so a conversion that forgets the camera's position fails.
        cam.transform.position = new Vector3(3, -2, -10);
        var world = new Vector3(5.5f, 1.25f, 0);

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);

        // The camera's centre is the middle of the window; its top edge is size units above.
        var centre = cam.WorldToScreenPoint(new Vector3(3, -2, 0));
        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        // Screen Y grows upwards: with size 5 the world height -2 + 5 = 3 lands on the full window
        // height.
        Assert.Equal(h, cam.WorldToScreenPoint(new Vector3(3, -2 + size, 0)).Y, 2);

        // Its proportions differ from both windows, so mixing up the two sizes would show.
        var canvasSize = new Vector2(1080, 1920);
        var canvas = cam.WorldToCanvasPoint(world, canvasSize);
        var fromCanvas = cam.CanvasToWorldPoint(canvas, canvasSize);
        Assert.Equal(world.X, fromCanvas.X, 3);
        Assert.Equal(world.Y, fromCanvas.Y, 3);
        var viaScreen = cam.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y), canvasSize);
        Assert.Equal(canvas.X, viaScreen.X, 2);
        Assert.Equal(canvas.Y, viaScreen.Y, 2);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main_and_layers_follow_the_mask()
    {
        new HeadlessHost();
        var ui = new GameObject("ui").AddComponent<Camera>();
        ui.cullingMask = 1 << 5;
        // An enabled camera without the tag does not count, even when it is the sole one.
        Assert.Null(Camera.main);
        var game = new GameObject("game") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(game, Camera.main);
        // The mask has bit 5 alone set, so layer 5 is drawn and layer 0 is not.
        Assert.True(ui.DrawsLayer(5));
        Assert.False(ui.DrawsLayer(0));
        game.enabled = false;
        Assert.Null(Camera.main);
    }
}
