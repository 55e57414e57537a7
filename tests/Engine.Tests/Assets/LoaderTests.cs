/*
 * Checks the loader's handles: completion, failure, sharing, release, instances and scenes. Tests
 * on plain assets load "greeting", an address the constructor ties to ManualProvider; such a load
 * stays pending until the test completes the stored ProvideHandle, so the test decides its timing.
 * Tests on templates and scenes write source files first, then call LoaderOverSource, and step or
 * await the host until the load ends. The loader's reference and instance counts show what is
 * still held at each point.
 */
using System.Text;
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Assets;

/// <summary>A provider the test drives by hand: it reports progress, then completes or fails when told.</summary>
internal sealed class ManualProvider : IResourceProvider
{
    public string ProviderId => "ManualProvider";
    public readonly List<ProvideHandle> Pending = new();
    public readonly List<object?> Released = new();
    public float Progress;

    /// <summary>
    /// Only stores the handle, so the load stays open until a test completes it. Both callbacks
    /// read Progress when they are asked, so a test can change it afterwards: 0.5 gives 50 of 100
    /// bytes.
    /// </summary>
    public void Provide(ProvideHandle handle)
    {
        handle.SetProgressCallback(() => Progress);
        handle.SetDownloadProgressCallbacks(() => new DownloadStatus(100, (long)(Progress * 100), false));
        Pending.Add(handle);
    }

    /// <summary>
    /// Records the asset, so that tests can check both that a release happened and how often.
    /// </summary>
    public void Release(ResourceLocation location, object? asset) => Released.Add(asset);
}

public class LoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestContent _content = new();
    private readonly ManualProvider _provider = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the loader is first
    /// used.
    /// </summary>
    public LoaderTests()
    {
        Engine.Assets.Loader.RegisterProvider(_provider);
        Engine.Assets.Loader.AddLocation(new ResourceLocation("greeting", "greeting.txt", "ManualProvider", "text"));
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_provider_chosen_by_name_serves_an_asset_through_the_whole_handle_path()
    {
        var h = Engine.Assets.LoadAssetAsync<string>("greeting");
        string? seen = null;
        h.Completed += x => seen = x.Result;
        _host.Step();
        // Stepping the host does not finish the load, because the provider has not been told to
        // complete.
        Assert.False(h.IsDone);
        _provider.Progress = 0.5f;
        Assert.Equal(0.5f, h.PercentComplete);
        Assert.Equal(50, h.GetDownloadStatus().DownloadedBytes);

        var pending = Assert.Single(_provider.Pending);
        Assert.Equal("greeting.txt", pending.TransformedInternalId);
        // Completion runs straight through: status, result and the Completed callback are checked
        // below without another step.
        pending.CompleteFromBytes(Encoding.UTF8.GetBytes("hello"), null);

        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        Assert.Equal("hello", seen);
        Assert.Equal(1f, h.PercentComplete);
    }

    [Fact]
    public void A_provider_failure_reaches_the_handle_with_its_error_and_is_not_kept()
    {
        using var log = new LogCapture();
        var h = Engine.Assets.LoadAssetAsync<string>("greeting");
        _provider.Pending[0].Complete<string?>(null, false, new IOException("disk on fire"));
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Equal("disk on fire", h.OperationException!.Message);
        Assert.Contains(log.Errors, e => e.Message.Contains("disk on fire", StringComparison.Ordinal));

        // Asking again tries again.
        Engine.Assets.LoadAssetAsync<string>("greeting");
        // The first handle was never released, yet the second load reaches the provider again. A
        // failed load is therefore not shared with later callers.
        Assert.Equal(2, _provider.Pending.Count);
    }

    [Fact]
    public void A_wrong_type_or_an_unknown_address_fails_clearly()
    {
        // An unknown address fails during the call and never reaches the provider, so Pending[0]
        // below belongs to "greeting".
        var unknown = Engine.Assets.LoadAssetAsync<string>("nothing/here");
        Assert.Equal(AsyncOperationStatus.Failed, unknown.Status);
        Assert.Contains("nothing/here", unknown.OperationException!.Message, StringComparison.Ordinal);

        var h = Engine.Assets.LoadAssetAsync<string>("greeting");
        // The provider reports success, but its result is an int while the handle was asked for a
        // string. The handle turns that into a failure.
        _provider.Pending[0].Complete<object>(42, true, null);
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.IsType<InvalidCastException>(h.OperationException);
    }

    [Fact]
    public void Loads_of_one_address_share_one_asset_until_the_last_release()
    {
        using var log = new LogCapture();
        var a = Engine.Assets.LoadAssetAsync<string>("greeting");
        var b = Engine.Assets.LoadAssetAsync<string>("greeting");
        // The second load joins the first while it is still pending, so the provider is asked once
        // and the shared count is 2.
        Assert.Single(_provider.Pending);
        _provider.Pending[0].CompleteFromBytes("hi"u8.ToArray(), null);
        Assert.Equal(2, a.ReferenceCount);

        // The count drops from 2 to 1, and the provider must not be told yet because the other
        // caller still uses the asset.
        Engine.Assets.Release(a);
        Assert.Empty(_provider.Released);
        Assert.Equal(1, Engine.Assets.Loader.ReferenceCount("greeting", typeof(string)));
        Engine.Assets.Release(b);
        Assert.Equal(new object?[] { "hi" }, _provider.Released);
        Assert.Equal(0, Engine.Assets.Loader.ReferenceCount("greeting", typeof(string)));

        // One release too many is logged as an error and must not reach the provider, whose list
        // still has one entry.
        Engine.Assets.Release(b);
        Assert.Single(_provider.Released);
        Assert.Contains(log.Errors, e => e.Message.Contains("already released", StringComparison.Ordinal));
    }

    [Fact]
    public void Releasing_a_template_releases_the_templates_and_assets_it_holds()
    {
        _content.Add("inner.template.json", """{ "name": "In" }""")
                .Add("outer.template.json", """{ "name": "Out", "children": [ { "template": "inner" } ] }""");
        _content.LoaderOverSource();
        var h = Engine.Assets.LoadAssetAsync<TemplateAsset>("outer");
        _host.Await(h);
        // This one reference is held by the outer template, as the test never loads the inner one
        // itself. It goes when the outer template is released.
        Assert.Equal(1, Engine.Assets.Loader.ReferenceCount("inner", typeof(TemplateAsset)));
        Engine.Assets.Release(h);
        Assert.Equal(0, Engine.Assets.Loader.ReferenceCount("inner", typeof(TemplateAsset)));
        Assert.True(h.Result!.IsUnloaded);
    }

    [Fact]
    public void Instantiating_by_address_places_the_instance_under_the_parent_in_its_local_space_and_release_destroys_it()
    {
        _content.Add("thing.template.json", """{ "name": "Thing", "transform": { "position": [1, 0] } }""");
        _content.LoaderOverSource();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 5, 0);
        var h = Engine.Assets.InstantiateAsync("thing", parent.transform);
        _host.Await(h);
        var go = h.Result!;
        Assert.Same(parent.transform, go.transform.parent);
        // The template's position is local to the parent: (1, 0) under a parent at (10, 5, 0)
        // gives (11, 5, 0) in the world.
        Assert.Equal(new Vector3(11, 5, 0), go.transform.position);
        Assert.Equal(1, Engine.Assets.Loader.ReferenceCount("thing", typeof(TemplateAsset)));

        Engine.Assets.Release(h);
        // The object goes away during a step, not inside Release. The check after it uses the
        // engine object's conversion to bool, which is false once the object is destroyed even
        // though the C# reference is not null.
        _host.Step();
        Assert.False(go);
        Assert.Equal(0, Engine.Assets.Loader.ReferenceCount("thing", typeof(TemplateAsset)));
    }

    [Fact]
    public void An_instance_released_while_its_template_loads_ends_cancelled_and_holds_nothing()
    {
        _content.Add("thing.template.json", """{ "name": "Thing" }""");
        _content.LoaderOverSource();
        var h = Engine.Assets.InstantiateAsync("thing");
        Assert.False(h.IsDone);

        using var log = new LogCapture();
        Engine.Assets.Release(h);
        // The template's load is already under way when the handle is released, so its reference
        // is given back some steps later.
        _host.StepUntil(() => Engine.Assets.Loader.ReferenceCount("thing", typeof(TemplateAsset)) == 0);

        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.IsType<OperationCanceledException>(h.OperationException);
        Assert.Equal(0, Engine.Assets.Loader.InstanceCount);
        // The extra steps give a late load the chance to create the object, which must not happen
        // after the cancel.
        for (int i = 0; i < 5; i++) _host.Step();
        Assert.Null(GameObject.Find("Thing"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The ways an instance can end without its handle being released: destroyed directly,
    /// destroyed along with its parent, or destroyed after being switched off.
    /// </summary>
    public enum InstanceEnd { Destroyed, ParentDestroyed, DestroyedWhileInactive }

    [Theory]
    [InlineData(InstanceEnd.Destroyed)]
    [InlineData(InstanceEnd.ParentDestroyed)]
    [InlineData(InstanceEnd.DestroyedWhileInactive)]
    public void An_instance_destroyed_without_a_release_gives_back_its_handle_and_template(InstanceEnd end)
    {
        _content.Add("thing.template.json", """{ "name": "Thing" }""");
        _content.LoaderOverSource();
        var parent = new GameObject("parent");
        var h = Engine.Assets.InstantiateAsync("thing", parent.transform);
        _host.Await(h);
        Assert.Equal((1, 1), (Engine.Assets.Loader.InstanceCount, Engine.Assets.Loader.ReferenceCount("thing", typeof(TemplateAsset))));

        if (end == InstanceEnd.DestroyedWhileInactive) h.Result!.SetActive(false);
        EngineObject.Destroy(end == InstanceEnd.ParentDestroyed ? parent : h.Result!);
        // Destroy does not take effect at once, so the host is stepped before the counts are read.
        _host.Step();
        _host.Step();

        Assert.Equal((0, 0), (Engine.Assets.Loader.InstanceCount, Engine.Assets.Loader.ReferenceCount("thing", typeof(TemplateAsset))));
        // The owner that releases the handle after destroying the instance itself did nothing wrong.
        using var log = new LogCapture();
        Engine.Assets.Release(h);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_routine_can_wait_on_a_handle()
    {
        _content.Add("thing.template.json", """{ "name": "Thing" }""");
        _content.LoaderOverSource();
        var runner = new GameObject("runner").AddComponent<FixtureCounter>();
        GameObject? made = null;
        // The routine goes on once the yielded handle is done, so Result can be read on the next
        // line. The outer variable tells the test that this point was reached.
        IEnumerator<object?> Load()
        {
            var h = Engine.Assets.InstantiateAsync("thing");
            yield return h;
            made = h.Result;
        }
        runner.StartCoroutine(Load());
        _host.StepUntil(() => made is not null);
        Assert.Equal("Thing", made!.name);
    }

    [Fact]
    public void A_scene_loaded_with_activation_held_back_activates_only_when_asked()
    {
        // The counter is static and shared with other tests, so it is reset before the scene is
        // loaded.
        FixtureCounter.Awakes = 0;
        _content.Add("scenes/game.scene.json", """
            { "roots": [
                { "name": "Manager", "components": [ { "type": "FixtureCounter" } ] },
                { "name": "Hero", "components": [ { "type": "FixtureHero", "fields": { "m_body": { "ref": "Manager" } } } ] }
            ] }
            """);
        _content.LoaderOverSource();
        var h = Engine.Assets.LoadSceneAsync("scenes/game", LoadSceneMode.Single, activateOnLoad: false);
        _host.Await(h);
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        // The load has succeeded, but running the host on must not wake the scene's components
        // until activation is asked for.
        _host.Run(10);
        Assert.Equal(0, FixtureCounter.Awakes);
        Assert.False(h.Result!.IsActivated);

        var activation = h.Result.ActivateAsync();
        _host.Step();
        Assert.True(activation.isDone);
        Assert.Equal(1, FixtureCounter.Awakes);
        var scene = SceneManager.GetActiveScene();
        Assert.Equal("scenes/game", scene.name);
        // The hero's reference names another root of the same scene, so scene references can cross
        // from one root to the next.
        var hero = scene.GetRootGameObjects().Single(r => r.name == "Hero").GetComponent<FixtureHero>()!;
        Assert.Equal("Manager", hero.m_body!.name);
    }

    [Fact]
    public void The_address_transform_and_update_receivers_are_used()
    {
        // Set before the load, because the provider gets the changed id with its handle:
        // "greeting.txt" becomes "mirror/greeting.txt".
        Engine.Assets.InternalIdTransform = l => "mirror/" + l.InternalId;
        var h = Engine.Assets.LoadAssetAsync<string>("greeting");
        Assert.Equal("mirror/greeting.txt", _provider.Pending[0].TransformedInternalId);

        var receiver = new Receiver();
        Engine.Assets.Loader.AddUpdateReceiver(receiver);
        _host.Step(0.25f);
        // Receivers get unscaled time, so the second step still delivers 0.25 at time scale 0. The
        // third step comes after removal and adds nothing, which leaves two calls.
        _host.Context.TimeState.TimeScale = 0;
        _host.Step(0.25f);
        Engine.Assets.Loader.RemoveUpdateReceiver(receiver);
        _host.Step(0.25f);
        Assert.Equal(new[] { 0.25f, 0.25f }, receiver.Calls);
        Assert.False(h.IsDone);
    }

    private sealed class Receiver : IUpdateReceiver
    {
        public readonly List<float> Calls = new();
        public void Update(float unscaledDeltaTime) => Calls.Add(unscaledDeltaTime);
    }
}
