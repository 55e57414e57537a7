/*
 * Plays JSON clips on a root object with one child named "icon" and checks what reaches that child
 * after a set number of frames. Holder builds the tree and returns the animator on the root, while
 * curve paths in the clips name the child. Each test makes its host first, and the frame length
 * given to it turns a frame count into clip time.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

public class ClipAnimatorTests
{
    // A half-second fade of the child "icon" from opaque to clear.
    private const string Fade = """
    { "name": "fade", "duration": 0.5,
      "curves": [ { "path": "icon", "property": "color",
                    "keys": [ { "time": 0, "value": "#FFFFFFFF" }, { "time": 0.5, "value": "#FFFFFF00" } ] } ] }
    """;

    private static ClipAnimator Holder(out GameObject icon)
    {
        var root = new GameObject("popup");
        icon = new GameObject("icon");
        icon.transform.SetParent(root.transform, false);
        return root.AddComponent<ClipAnimator>();
    }

    public static TheoryData<string> Tinted => new() { "image", "text", "sprite" };

    [Theory]
    [MemberData(nameof(Tinted))]
    public void Colour_keys_reach_ui_graphics_and_renderers_alike(string kind)
    {
        var host = new HeadlessHost(0.125f);
        var clip = Holder(out var icon);
        // The three kinds share only ITweenColorTarget, so one set of asserts serves them all. A
        // string other than "image" or "text" falls through to the sprite renderer.
        ITweenColorTarget target = kind switch
        {
            "image" => AddGraphic<Image>(icon),
            "text" => AddGraphic<Text>(icon),
            _ => icon.AddComponent<SpriteRenderer>(),
        };
        clip.Play(AnimationClipData.Read(Fade));
        // Two frames of 0.125 s reach 0.25 s, half of the fade, so alpha is 0.5. Two more land on
        // the last key, where it is 0.
        host.Run(2);
        Assert.Equal(0.5f, target.color.a, 3);
        host.Run(2);
        Assert.Equal(0f, target.color.a, 3);
    }

    private static T AddGraphic<T>(GameObject go) where T : Graphic, new()
    {
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_missing_child_is_reported_once_and_the_other_curves_still_play()
    {
        var host = new HeadlessHost(1f / 60f);
        var clip = Holder(out var icon);
        using var capture = new LogCapture();
        clip.Play(AnimationClipData.Read("""
        { "duration": 2, "loop": true, "curves": [
            { "path": "gone", "property": "scale", "keys": [ { "time": 0, "value": [1, 1] }, { "time": 2, "value": [2, 2] } ] },
            { "path": "icon", "property": "position", "keys": [ { "time": 0, "value": [0, 0] }, { "time": 2, "value": [2, 0] } ] } ] }
        """));
        // Sixty frames make 1 s, halfway through the 2 s clip, so x has gone from 0 to 1. A
        // warning repeated on each frame would fail Assert.Single.
        host.Run(60);
        Assert.Single(capture.Warnings, w => w.Message.Contains("'gone'", StringComparison.Ordinal));
        Assert.Equal(1f, icon.transform.localPosition.X, 2);
    }
}
