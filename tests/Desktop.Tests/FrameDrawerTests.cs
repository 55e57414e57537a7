/*
 * Checks what FrameDrawer still draws when scene objects change between the engine step that
 * builds the render list and the drawing of that list. Building a Scene steps a headless host
 * once, a test may then apply one change, and Draw passes the stored last frame to a FrameDrawer
 * whose target is a Recorder. The names the Recorder collects are compared in order with the
 * expected ones. The change has to come after the step: made earlier, it would already shape the
 * list, and skipping at draw time would go untested.
 */
using Bladebound.Desktop.Rendering;
using Bladebound.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Bladebound.Desktop.Tests;

/// <summary>
/// The host draws the render list made at the frame's render point, after the frame's end destroyed
/// what it destroys (a level's HUD at its end): a canvas or camera gone, switched off or disabled by then
/// is skipped, not drawn from a dead object.
/// </summary>
public class FrameDrawerTests
{
    /// <summary>
    /// Serves as both the target and its context, so all drawing lands in one ordered list. Begin,
    /// flush and clip calls leave no entry, which keeps the expected lists down to visible output.
    /// </summary>
    private sealed class Recorder : IFrameTarget, IRenderContext
    {
        public readonly List<string> Calls = new();
        public IRenderContext Context => this;
        public void Begin(Rectangle area) { }
        public void BeginSpace(Matrix3x2 spaceToPixels, Rectangle clip) { }
        public void Flush() { }
        public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false, in RenderStyle style = default) => Calls.Add("sprite " + sprite.name);
        public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, Color color, bool tiled = false, in RenderStyle style = default) => Calls.Add("sprite " + sprite.name);
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default) => Calls.Add("triangles");
        public void FillRect(Rect rect, in Matrix3x2 world, Color color) => Calls.Add("clear");
        public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color, bool loop = false) => Calls.Add("line");
        public void DrawText(string text, string? font, float size, in Matrix3x2 world, Color color, TextAlign align = TextAlign.Left) => Calls.Add("text " + text);
        /// <summary>
        /// Needs no font: each character counts as half the size wide, so "120" at size 20 measures
        /// 30 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, string? font, float size) => new(text.Length * size / 2, size);
        public void PushClip(Rect rect, in Matrix3x2 world) { }
        public void PopClip() { }
    }

    private sealed class Scene
    {
        public readonly HeadlessHost Host = new();
        public readonly Camera Camera;
        public readonly Canvas Hud;

        public Scene()
        {
            Engine.Screen.SetSize(1280, 720);
            var camGo = new GameObject("Main Camera");
            camGo.transform.position = new Vector3(0, 0, -10);
            Camera = camGo.AddComponent<Camera>();
            // The solid background reaches the recorder as a FillRect, the "clear" that opens
            // World.
            Camera.clearFlags = CameraClearFlags.SolidColor;
            var hero = new GameObject("hero").AddComponent<SpriteRenderer>();
            hero.sprite = new Sprite("hero", new Texture2D("hero", 4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);

            var hudGo = new GameObject("hud");
            Hud = hudGo.AddComponent<Canvas>();
            var label = new GameObject("coins").AddComponent<RectTransform>();
            label.SetParent(Hud.transform, false);
            label.sizeDelta = new Vector2(300, 60);
            label.gameObject.AddComponent<Text>().text = "120";
            // This one step fills LastFrame, so the camera, sprite and canvas must all exist
            // before it.
            Host.Step();
        }

        /// <summary>
        /// Draws the stored list without stepping the host again, so a change made since then can
        /// only be noticed by the drawer. The fresh recorder keeps earlier draws out of the result.
        /// </summary>
        public List<string> Draw()
        {
            var recorder = new Recorder();
            new FrameDrawer(recorder).Draw(RenderSystem.Current.LastFrame, new Rectangle(0, 0, 1280, 720));
            return recorder.Calls;
        }
    }

    private static readonly string[] World = ["clear", "sprite hero"], Interface = ["text 120"];

    public static TheoryData<string> Changes => new(AfterTheRenderPoint.Keys);

    /// <summary>
    /// Static field initialisers run in textual order, so World and Interface must stay declared
    /// above this table, or its entries would hold null. Changes may stand above it because it
    /// reads the keys only when called.
    /// </summary>
    private static readonly Dictionary<string, (Action<Scene> change, string[] left)> AfterTheRenderPoint = new()
    {
        ["canvas destroyed"] = (s => EngineObject.DestroyImmediate(s.Hud.gameObject), World),
        ["canvas deactivated"] = (s => s.Hud.gameObject.SetActive(false), World),
        ["canvas disabled"] = (s => s.Hud.enabled = false, World),
        ["camera destroyed"] = (s => EngineObject.DestroyImmediate(s.Camera.gameObject), Interface),
        ["camera deactivated"] = (s => s.Camera.gameObject.SetActive(false), Interface),
        ["camera disabled"] = (s => s.Camera.enabled = false, Interface),
    };

    [Fact]
    public void A_frame_draws_each_camera_then_the_overlays()
    {
        var s = new Scene();
        Assert.Equal([.. World, .. Interface], s.Draw());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_is_gone_or_off_when_the_frame_is_drawn_is_skipped(string change)
    {
        var s = new Scene();
        var (apply, left) = AfterTheRenderPoint[change];
        apply(s);
        // Opened after the setup and the change, so the check for errors covers the drawing alone.
        using var log = new LogCapture();
        Assert.Equal(left, s.Draw());
        Assert.Empty(log.Errors);
    }
}
