/*
 * Spoils one field at a time on shipped set-piece templates and checks that FieldChecks reports
 * exactly that field. Each row of Cases gives a template address, an action that spoils the placed
 * object and the expected "Type.field" name. The test checks the object once before the action and
 * once after it, so the error it finds can only come from the spoiled field.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>Set-piece templates given a bad field are named by object path and field, as the content check reports them.</summary>
public sealed class BadSetPieceFieldsTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The rows cover missing references, numbers out of range and arrays that do not fit. Some
    /// rules depend on more than one value: the circling row with speed -1 also turns on
    /// m_childUseMyParams, and a child whose own speed is 0 is reported under its parent's
    /// m_childs. A new row needs a template that passes the check as shipped.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string> Cases => new()
    {
        { "objects/setpieces/show-shot", go => go.GetComponent<STObjectTriggerVirtualCamera>()!.m_virtualCamera = null, "STObjectTriggerVirtualCamera.m_virtualCamera" },
        { "objects/setpieces/show-shot", go => go.GetComponent<STObjectTriggerVirtualCamera>()!.m_showTime = -1f, "STObjectTriggerVirtualCamera.m_showTime" },
        { "objects/setpieces/zoom-zone", go => go.GetComponent<ObjectZoomCamera>()!.m_ratio = 0f, "ObjectZoomCamera.m_ratio" },
        { "objects/setpieces/camera-path", go => go.GetComponent<ObjectCameraPath>()!.m_virtualCamera = null, "ObjectCameraPath.m_virtualCamera" },
        { "objects/setpieces/weather", go => go.GetComponent<ObjectWeather>()!.m_rainEff = null, "ObjectWeather.m_rainEff" },
        { "objects/setpieces/weather", go => go.GetComponent<ObjectWeather>()!.m_radius = 0f, "ObjectWeather.m_radius" },
        { "objects/setpieces/spawner", go => go.GetComponent<ObjectSpawner>()!.m_spawnPoint = null, "ObjectSpawner.m_spawnPoint" },
        { "objects/setpieces/spawner", go => go.GetComponent<ObjectSpawner>()!.m_spawnDuration = 0f, "ObjectSpawner.m_spawnDuration" },
        { "objects/setpieces/seesaw", go => go.GetComponent<ObjectSeesaw>()!.m_box = null, "ObjectSeesaw.m_box" },
        { "objects/setpieces/seesaw", go => go.GetComponent<ObjectSeesaw>()!.m_size = 0.1f, "ObjectSeesaw.m_size" },
        { "objects/setpieces/wood-cloud", go => go.GetComponent<ObjectWoodCloud>()!.m_rightPart = null, "ObjectWoodCloud.m_rightPart" },
        { "objects/setpieces/seesaw-light", go => go.GetComponent<ObjectSeeSawLight>()!.m_leftLight = null, "ObjectSeeSawLight.m_leftLight" },
        { "objects/setpieces/seesaw-light", go => go.GetComponent<ObjectSeeSawLight>()!.m_lightOutter = 0f, "ObjectSeeSawLight.m_lightOutter" },
        { "objects/setpieces/seesaw-light", go => go.GetComponent<ObjectSeeSawLight>()!.m_lightInner = 4f, "ObjectSeeSawLight.m_lightInner" },
        { "objects/setpieces/gear", go => go.GetComponent<ObjectGear>()!.m_time = 0f, "ObjectGear.m_time" },
        { "objects/setpieces/gear", go => go.GetComponent<ObjectGear>()!.m_time = -2f, "ObjectGear.m_time" },
        { "objects/setpieces/endless-islands", go => go.GetComponent<ObjectInfinityIsland>()!.localNodes = new Vector3[1], "ObjectInfinityIsland.localNodes" },
        { "objects/setpieces/endless-islands", go => go.GetComponent<ObjectInfinityIsland>()!.childStartIndexs = [0, 0, 2], "ObjectInfinityIsland.childStartIndexs" },
        { "objects/setpieces/endless-islands-loop", go => go.GetComponent<ObjectInfinityIsland>()!.childStartIndexs = [0, 4, 1, 2], "ObjectInfinityIsland.childStartIndexs" },
        { "objects/setpieces/circling", go => go.GetComponent<ObjectCircularMoveTrigger>()!.m_childs[0]!.m_speed = 0f, "ObjectCircularMoveTrigger.m_childs" },
        { "objects/setpieces/circling", go => { var t = go.GetComponent<ObjectCircularMoveTrigger>()!; t.m_childUseMyParams = true; t.m_speed = -1f; }, "ObjectCircularMoveTrigger.m_speed" },
        { "objects/setpieces/car", go => go.GetComponent<ObjectCar>()!.m_truckle = null, "ObjectCar.m_truckle" },
        { "objects/setpieces/scale", go => go.GetComponent<ObjectIslandScale>()!.m_leftFloor = null, "ObjectIslandScale.m_leftFloor" },
        { "objects/setpieces/block-platform", go => go.GetComponent<ObjectPlatformScaleUpDown>()!.m_blockTemplate = null, "ObjectPlatformScaleUpDown.m_blockTemplate" },
        { "objects/setpieces/rotator", go => go.GetComponent<ObjectRotate>()!.m_timeRotate = 0f, "ObjectRotate.m_timeRotate" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_field_is_named_with_the_objects_path(string address, Action<GameObject> spoil, string field)
    {
        // Every row places its own copy in a world of its own, since xUnit makes a new instance of
        // the class for each one, so a spoiled field cannot reach another row.
        var go = _w.Template(address, Vector2.Zero);
        // The untouched template has to pass first; otherwise an error it already had could be
        // taken for the result of the spoiling.
        Assert.Empty(FieldChecks.Check(go, "shipped"));
        spoil(go);
        // Single fails on no error and also on two, so a bad value must not set off a second rule
        // along the way.
        var error = Assert.Single(FieldChecks.Check(go, "test.json"));
        Assert.Equal(field, error.Field);
        // The last part of the address is the object's name, for example "gear" from
        // "objects/setpieces/gear". Only its presence is asked for, so the path may hold more than
        // that name.
        Assert.Contains(address.Split('/')[^1], error.TreePath, StringComparison.Ordinal);
    }
}
