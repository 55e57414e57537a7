/*
 * Checks the SkillUtils and ModuleUtils helpers against results worked out by hand or against the
 * camera's own projection. The ray and camera corner tests build a small HeroWorld, the colour
 * tests need no world, and the conversion test launches the whole ShippedGame because it needs a
 * live canvas and main camera.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Skills;

/// <summary>The modules' small helpers: the ray probe, the camera's lower corner, colour tags and the world-to-interface conversion.</summary>
public class ModuleUtilsTests
{
    [Fact]
    public void A_ray_gives_its_contact_and_true_or_its_end_and_false()
    {
        using var w = new HeroWorld();
        // The block's left face is at x = 3, so a ray going right from (0, 1) stops at (3, 1).
        w.Block(3f, -1f, 4f, 3f);
        w.Step();
        int ground = LayerMask.GetMask("Ground");
        var (hit, touched) = SkillUtils.FireRayCast(new Vector3(0f, 1f, 5f), new Vector2(1f, 0f), 10f, ground);
        Assert.True(touched);
        Assert.Equal(new Vector2(3f, 1f), hit);
        var (end, missed) = SkillUtils.FireRayCast(new Vector3(0f, 1f, 0f), new Vector2(-1f, 0f), 10f, ground);
        Assert.False(missed);
        Assert.Equal(new Vector2(-10f, 1f), end);
    }

    [Fact]
    public void The_camera_s_lower_left_corner_is_the_view_s_corner_and_zero_without_a_camera()
    {
        using var w = new HeroWorld();
        // This must run before the camera object is made below, while there is still no main
        // camera to find.
        Assert.Equal(Vector3.Zero, SkillUtils.GetCameraLowerLeftCorner());
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(2f, 1f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        var corner = SkillUtils.GetCameraLowerLeftCorner();
        // The camera sits at y = 1 with a half height of 5, so the bottom is 1 - 5 = -4; the half
        // width is 5 times the aspect.
        Assert.Equal(-4f, corner.Y, 3);
        Assert.Equal(2f - 5f * camera.aspect, corner.X, 3);
    }

    /// <summary>
    /// A channel of 0.5 is 127.5 of 255 and must read 80 (128), so cutting the fraction off would
    /// fail here.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 1f, "FFFF00FF")]
    [InlineData(1f, 0f, 0f, 0.5f, "FF000080")]
    [InlineData(0f, 0.5f, 1f, 0f, "0080FF00")]
    public void A_colour_reads_as_eight_hex_digits_red_green_blue_alpha(float r, float g, float b, float a, string hex)
        => Assert.Equal(hex, ModuleUtils.ToHexRGBA(new Color(r, g, b, a)));

    [Fact]
    public void A_value_in_a_colour_tag_is_the_format_the_value_and_the_closing_tag()
        => Assert.Equal("<color=#FFFF00FF>12</color>", ModuleUtils.ConvertElementToStringWithColor(12, "<color=#FFFF00FF>"));

    [Fact]
    public void A_level_point_maps_onto_the_interface_where_the_screen_shows_it()
    {
        using var game = new ShippedGame();
        game.Launch(level: "demo_hero");
        game.RunUntilPlaying();
        var hero = game.Hero!.transform.position;
        var pause = GameObject.Find("hud/skill")!;
        var onCanvas = ModuleUtils.WorldPosToScreenPos(pause, hero);
        var canvas = pause.GetComponentInParent<Canvas>()!.rootCanvas;
        // The canvas point is taken back to the screen, so it can be compared with where the
        // camera draws the hero.
        var screen = canvas.WorldToScreen(new Vector3(onCanvas, 0f));
        var expected = Camera.main!.WorldToScreenPoint(hero);
        Assert.Equal(expected.X, screen.X, 1);
        Assert.Equal(expected.Y, screen.Y, 1);
    }
}
