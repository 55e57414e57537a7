/*
 * Loads a camera rig written as template text and checks that its object reference and blend list
 * reach the components. The text is added to the test content first, then the loader is set up
 * over it, and the instance is read once the host has awaited the handle.
 */
using Bladebound.Engine;
using Bladebound.Engine.Tests.Assets;

namespace Bladebound.Engine.Tests.Cameras;

public class CameraTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestContent _content = new();

    /// <summary>
    /// xUnit calls this after the test, even when an assertion failed, so the content is always
    /// released.
    /// </summary>
    public void Dispose() => _content.Dispose();

    // A level's camera rig as a designer writes it: the border and the blends are fields like any other.
    private const string Rig = """
        {
          "name": "CameraRig",
          "children": [
            { "name": "Border", "components": [ { "type": "BoxShape2D", "fields": { "m_size": [40, 20] } } ] },
            { "name": "HeroCam", "components": [
                { "type": "VirtualCamera" },
                { "type": "CameraConfiner", "fields": { "m_boundingShape2D": { "ref": "Border" } } } ] },
            { "name": "Main Camera", "components": [
                { "type": "Camera" },
                { "type": "CameraBrain", "fields": { "CustomBlends": [
                    { "From": "*", "To": "BossCam", "Blend": { "Style": "EaseIn", "Time": 0.5 } } ] } } ] }
          ]
        }
        """;

    [Fact]
    public void A_camera_rig_template_carries_its_border_and_custom_blends()
    {
        _content.Add("rigs/camera.template.json", Rig);
        _content.LoaderOverSource();
        // Asked for by path without the ".template.json" ending it was added under.
        var h = Engine.Assets.InstantiateAsync("rigs/camera");
        _host.Await(h);
        // The load error is passed as the message, so a broken template tells its cause instead of
        // a bare false.
        Assert.True(AsyncOperationStatus.Succeeded == h.Status, h.OperationException?.ToString());
        var rig = h.Result!;
        var confiner = rig.transform.Find("HeroCam")!.GetComponent<CameraConfiner>()!;
        // The text refers to the object by name, yet the confiner must end up with the shape
        // component sitting on that very instance.
        Assert.Same(rig.transform.Find("Border")!.GetComponent<BoxShape2D>(), confiner.BoundingShape);
        var blend = Assert.Single(rig.transform.Find("Main Camera")!.GetComponent<CameraBrain>()!.CustomBlends);
        Assert.Equal(("*", "BossCam", CameraBlendStyle.EaseIn, 0.5f), (blend.From, blend.To, blend.Blend.Style, blend.Blend.Time));
    }
}
