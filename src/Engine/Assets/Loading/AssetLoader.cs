/*
 * Loads assets by address and shares each load between callers by counting references.
 * LoadInternal finds or creates an AssetOperation, Start acquires the locations it depends on, and
 * Provide hands it to the provider named by its location. Release runs the other way: Drop lowers
 * the count, and at zero Unload frees the asset and then drops its dependencies. Instances and
 * scenes get an operation of their own that depends on the shared template or scene asset. Tick
 * completes scenes, cleans up after destroyed instances and updates receivers. Locations must be
 * added before they are asked for.
 */
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// The asset loader of one engine context: addresses from catalogues, providers by name, shared loads with
/// reference counts, instantiation and scenes by address, and the extension points providers use (address
/// transform, per-frame update receivers, the web-request queue, the bundle cache). Main thread only;
/// every completion runs inside the frame loop.
/// </summary>
public sealed class AssetLoader
{
    /// <summary>
    /// Keyed by address; adding an address again replaces its location.
    /// </summary>
    private readonly Dictionary<string, ResourceLocation> _locations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IResourceProvider> _providers = new(StringComparer.Ordinal);
    /// <summary>
    /// Loads that can be shared. The type is part of the key, so one address loaded as two types is
    /// two loads. Catalogue, instance and scene operations are not kept here, since each call makes
    /// a new one.
    /// </summary>
    private readonly Dictionary<(string, Type), AssetOperation> _operations = new();
    private readonly List<IUpdateReceiver> _receivers = new();
    /// <summary>
    /// Scenes handed to the SceneManager whose handles are not complete yet; WatchScenes empties
    /// it.
    /// </summary>
    private readonly List<(SceneInstance instance, AssetOperation op)> _loadingScenes = new();
    /// <summary>
    /// Keyed by reference, so looking up a destroyed object does not depend on how GameObject
    /// defines equality.
    /// </summary>
    private readonly Dictionary<GameObject, AssetHandle> _instances = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list of ReleaseDeadInstances, kept to avoid a new list per frame and empty between
    /// calls.
    /// </summary>
    private readonly List<AssetHandle> _deadInstances = new();
    private readonly IDisposable _hook;

    internal AssetLoader(EngineContext context)
    {
        Context = context;
        RegisterProvider(new FileProvider());
        RegisterProvider(new BundledAssetProvider());
        RegisterProvider(new AssetBundleProvider());
        foreach (var l in new IAssetTypeLoader[]
                 {
                     new BytesTypeLoader(), new TextTypeLoader(), new TextureTypeLoader(), new SpriteFromPictureLoader(),
                     new ConfigurationTypeLoader(), new SceneTypeLoader(), new TemplateTypeLoader(), new AudioClipTypeLoader(),
                 })
            TypeLoaders.Register(l);
        _hook = context.Loop.AddHook(FramePhase.EarlyUpdate, Tick, order: -1000);
    }

    internal EngineContext Context { get; }
    public AssetTypeLoaderRegistry TypeLoaders { get; } = new();
    public WebRequestQueue WebRequests { get; } = new();
    public BundleCache BundleCache { get; } = new();
    /// <summary>Rewrites a location's id before a provider uses it (a mirror server, a test folder).</summary>
    public Func<ResourceLocation, string>? InternalIdTransform { get; set; }
    public bool IsInitialized { get; private set; }
    public IReadOnlyCollection<string> Addresses => _locations.Keys;

    /// <summary>The default catalogue: the content folder next to the program.</summary>
    public static string DefaultCataloguePath => Path.Combine(AppContext.BaseDirectory, "content", Catalogue.FileName);

    // ---- set-up -------------------------------------------------------------------------------------

    public void RegisterProvider(IResourceProvider provider) => _providers[provider.ProviderId] = provider;

    public IResourceProvider? GetProvider(string id) => _providers.TryGetValue(id, out var p) ? p : null;

    public void AddLocation(ResourceLocation location) => _locations[location.PrimaryKey] = location;

    public void AddCatalogue(Catalogue catalogue, string baseLocation)
    {
        // Later catalogues win for an address they share with earlier ones. A load already in the
        // table keeps the location it started with.
        foreach (var (k, v) in catalogue.ToLocations(baseLocation)) _locations[k] = v;
        IsInitialized = true;
    }

    /// <summary>Reads the catalogue (a file path or URL) asynchronously; the handle completes with it.</summary>
    public AssetHandle<Catalogue> InitializeAsync(string? cataloguePath = null)
    {
        var path = cataloguePath ?? DefaultCataloguePath;
        // Files named in the catalogue are found relative to its own folder: for
        // "/game/content/c.json" that is "/game/content", and for a URL the part before the last
        // slash.
        var baseLocation = WebRequest.IsRemote(path) ? path[..path.LastIndexOf('/')] : Path.GetDirectoryName(Path.GetFullPath(path))!;
        // Not put in the table, so each call reads the catalogue again. The count of 1 belongs to
        // the handle returned below.
        var op = new AssetOperation(this, path, null, typeof(Catalogue)) { RefCount = 1 };
        var url = WebRequest.IsRemote(path) ? path : new Uri(Path.GetFullPath(path)).AbsoluteUri;
        var request = WebRequest.Get(url);
        op.ProgressCallback = () => request.downloadProgress;
        request.SendWebRequest().completed += _ =>
        {
            if (WebRequestUtilities.RequestHasErrors(request, out var failure))
                op.Fail(new WebRequestException("Unable to read the asset catalogue", failure!));
            else
            {
                try
                {
                    var catalogue = Catalogue.Parse(request.downloadHandler.data ?? Array.Empty<byte>());
                    // The addresses are added before the handle succeeds, so a completion callback
                    // can load from them at once.
                    AddCatalogue(catalogue, baseLocation);
                    op.Succeed(catalogue);
                }
                catch (System.Text.Json.JsonException e) { op.Fail(new ContentException(new ContentError(path, "(file)", null, "not a valid catalogue: " + e.Message))); }
            }
            // Disposed after the data has been parsed, on success and failure alike.
            request.Dispose();
        };
        return new AssetHandle<Catalogue>(op);
    }

    public bool AddressExists(string address) => _locations.ContainsKey(address);

    public bool TryGetLocation(string address, out ResourceLocation location) => _locations.TryGetValue(address, out location!);

    /// <summary>
    /// Without a transform, or when it throws, the location's own id is used, so a faulty transform
    /// is logged and does not fail the load here.
    /// </summary>
    public string TransformInternalId(ResourceLocation location)
    {
        if (InternalIdTransform is not { } t) return location.InternalId;
        try { return t(location); }
        catch (Exception e)
        {
            Log.Exception(e, $"address transform of {location.PrimaryKey}");
            return location.InternalId;
        }
    }

    /// <summary>
    /// Adding a receiver twice has no effect, so it is updated once per frame and one removal is
    /// enough.
    /// </summary>
    public void AddUpdateReceiver(IUpdateReceiver receiver) { if (!_receivers.Contains(receiver)) _receivers.Add(receiver); }
    public void RemoveUpdateReceiver(IUpdateReceiver receiver) => _receivers.Remove(receiver);
    public int UpdateReceiverCount => _receivers.Count;

    // ---- loading ------------------------------------------------------------------------------------

    public AssetHandle<T> LoadAssetAsync<T>(string address) => (AssetHandle<T>)LoadInternal(address, typeof(T), Array.Empty<string>());

    public AssetHandle<T> LoadAssetAsync<T>(AssetReference reference) => LoadAssetAsync<T>(reference.Address);

    /// <summary>
    /// The chain is stored only when this call creates the operation; a caller that joins an
    /// existing load does not change it. An unknown address gives a handle that has failed, not an
    /// exception.
    /// </summary>
    internal AssetHandle LoadInternal(string address, Type type, string[] chain)
    {
        var key = (address, type);
        if (!_operations.TryGetValue(key, out var op))
        {
            _locations.TryGetValue(address, out var location);
            op = new AssetOperation(this, address, location, type) { CacheKey = key, Chain = chain };
            _operations[key] = op;
            op.Completed += o => { if (o.Status == AsyncOperationStatus.Failed) Forget(o); };
            if (location is null) op.Fail(new KeyNotFoundException($"No asset has the address \"{address}\"."));
            else Start(op);
        }
        // Counted for failed loads too, so every handle returned needs its own release.
        op.RefCount++;
        return MakeHandle(op, type);
    }

    /// <summary>
    /// The type is known only at run time, so the generic handle is made by reflection through its
    /// internal constructor. Its type argument is the requested type, which is what makes the cast
    /// in LoadAssetAsync valid.
    /// </summary>
    private static AssetHandle MakeHandle(AssetOperation op, Type type)
        => (AssetHandle)Activator.CreateInstance(typeof(AssetHandle<>).MakeGenericType(type),
            BindingFlags.Instance | BindingFlags.NonPublic, null, [op], null)!;

    private void Forget(AssetOperation op)
    {
        // A failed load is not kept: asking again tries again.
        if (op.CacheKey is { } k && _operations.TryGetValue(k, out var cur) && cur == op) _operations.Remove(k);
    }

    private void Start(AssetOperation op)
    {
        // Checked before dependencies are acquired, so a refused location loads nothing.
        if (op.Location.Refusal is { } refusal)
        {
            Log.Error(refusal);
            op.Fail(new InvalidOperationException(refusal));
            return;
        }
        var deps = op.Location.Dependencies;
        if (deps.Count == 0) { Provide(op); return; }
        // Set to the full number beforehand, because a dependency that is already loaded reports
        // at once. With two, the first being ready, it goes from 2 to 1 and the operation waits
        // for the second; counting up in the loop would start it too early.
        int left = deps.Count;
        foreach (var d in deps)
        {
            var depOp = Acquire(d);
            // Added before subscribing, so the list is complete when the last completion runs
            // OnDependenciesDone.
            op.Dependencies.Add(depOp);
            depOp.Completed += _ => { if (--left == 0) OnDependenciesDone(op); };
        }
    }

    /// <summary>A location another one needs (a bundle): shared by id, counted like any load.</summary>
    private AssetOperation Acquire(ResourceLocation location)
    {
        // The "@" keeps this key apart from that of an asset that is itself loaded as object. Two
        // locations with the same provider and id share one load, whatever their addresses.
        var key = ("@" + location.ProviderId + ":" + location.InternalId, typeof(object));
        if (!_operations.TryGetValue(key, out var op))
        {
            op = new AssetOperation(this, location.PrimaryKey, location, typeof(object)) { CacheKey = key };
            _operations[key] = op;
            op.Completed += o => { if (o.Status == AsyncOperationStatus.Failed) Forget(o); };
            Start(op);
        }
        // This reference belongs to the operation that asked; Unload gives it back through Drop.
        op.RefCount++;
        return op;
    }

    private void OnDependenciesDone(AssetOperation op)
    {
        // Runs after all dependencies have finished, so one failure does not cut the others short.
        // The first failed one in list order is named, and its error is kept as the inner
        // exception.
        var failed = op.Dependencies.FirstOrDefault(d => d.Status == AsyncOperationStatus.Failed);
        if (failed is not null)
        {
            op.Fail(new InvalidOperationException($"\"{op.DebugName}\" needs \"{failed.DebugName}\", which failed: {failed.Error?.Message}", failed.Error));
            return;
        }
        // Results are in the same order as the location's dependencies.
        op.DependencyResults = op.Dependencies.Select(d => d.Result).ToArray();
        Provide(op);
    }

    private void Provide(AssetOperation op)
    {
        // Looked up at this point and not when the location is added, so a provider may be
        // registered after the catalogue.
        if (!_providers.TryGetValue(op.Location.ProviderId, out var provider))
        {
            op.Fail(new InvalidOperationException($"No provider named \"{op.Location.ProviderId}\" is registered (for \"{op.DebugName}\")."));
            return;
        }
        // An exception thrown directly by the provider becomes a failed load, so callers see it on
        // the handle.
        try { provider.Provide(new ProvideHandle(op, this)); }
        catch (Exception e) { op.Fail(e); }
    }

    /// <summary>
    /// Turns raw bytes into the requested type with the loader that matches the location's kind, id
    /// and type; finding none fails the load.
    /// </summary>
    internal void RunTypeLoader(AssetOperation op, byte[] bytes, string? sourcePath, AssetBundle? bundle)
    {
        var loader = TypeLoaders.Find(op.Location.Kind, op.Location.InternalId, op.RequestedType);
        if (loader is null)
        {
            op.Fail(new InvalidOperationException($"No loader reads \"{op.DebugName}\" (kind \"{op.Location.Kind}\") as a {op.RequestedType.Name}."));
            return;
        }
        // Subscribed before the loader runs, so the asset is tracked whether it is ready at once
        // or later. A load without a result adds nothing to the bundle.
        if (bundle is not null) op.Completed += o => { if (o.Result is { } r) bundle.Track(r); };
        var ctx = new AssetLoadContext(op, this, bytes, sourcePath, op.Chain);
        try { loader.Load(ctx); }
        catch (Exception e) { ctx.Fail(e); }
    }

    // ---- release ------------------------------------------------------------------------------------

    /// <summary>Gives back one handle; the asset is unloaded when no handle holds it any more.</summary>
    public void Release(AssetHandle handle)
    {
        // A second release leaves the count alone, as lowering it again would take the asset from
        // another holder.
        if (handle.IsReleased)
        {
            if (handle.ReleasedWithInstance) return;
            Log.Error($"The handle of \"{handle.DebugName}\" was already released.");
            return;
        }
        // Set before Drop, so a callback that releases the same handle again is caught by the
        // check above.
        handle.IsReleased = true;
        Drop(handle.Operation);
    }

    private void Drop(AssetOperation op)
    {
        // Other holders remain, so nothing is unloaded.
        if (--op.RefCount > 0) return;
        // Instance operations are cancelled at once, since nobody else can share them.
        if (!op.IsDone && op.CancelOnRelease)
        {
            op.Cancel();
            Unload(op);
            return;
        }
        // Other loads run to their end and are unloaded then. The count is checked again because
        // the load is still in the table: if someone asks for it meanwhile, the count is back to 1
        // and the asset stays.
        if (!op.IsDone) { op.Completed += o => { if (o.RefCount == 0) Unload(o); }; return; }
        Unload(op);
    }

    private void Unload(AssetOperation op)
    {
        // Forgotten first, so a request made while the asset is being released starts a new load
        // instead of joining this one.
        Forget(op);
        try
        {
            // An OnRelease action replaces the provider's release. Without one, the provider is
            // called only for a load that succeeded and has a location. Errors are logged, so the
            // dependencies below are still dropped.
            if (op.OnRelease is { } onRelease) onRelease(op);
            else if (op.Status == AsyncOperationStatus.Succeeded && op.Location is not null && _providers.TryGetValue(op.Location.ProviderId, out var p))
                p.Release(op.Location, op.Result);
        }
        catch (Exception e) { Log.Exception(e, $"releasing {op.DebugName}"); }
        // Handles the operation took for itself; ones already released are passed over to avoid
        // the double-release error.
        foreach (var h in op.OwnedHandles) if (!h.IsReleased) Release(h);
        op.OwnedHandles.Clear();
        // Dependencies go after the asset, so a bundle is still open while what came from it is
        // being released.
        foreach (var d in op.Dependencies) Drop(d);
    }

    /// <summary>Handles now held on the load of that address and type (0 when none).</summary>
    public int ReferenceCount(string address, Type type) => _operations.TryGetValue((address, type), out var op) ? op.RefCount : 0;

    // ---- instances ----------------------------------------------------------------------------------

    /// <summary>Loads a template and builds it under <paramref name="parent"/>; releasing the handle destroys the instance.</summary>
    public AssetHandle<GameObject> InstantiateAsync(string address, Transform? parent = null, bool inWorldSpace = false)
    {
        var template = LoadInternal(address, typeof(TemplateAsset), Array.Empty<string>());
        // Not shared: each call gets its own operation and instance, while the template load is
        // shared. The template handle's reference passes to this operation through Dependencies.
        var op = new AssetOperation(this, address, null, typeof(GameObject)) { RefCount = 1, CancelOnRelease = true };
        op.Dependencies.Add(template.Operation);
        var handle = new AssetHandle<GameObject>(op);
        template.CompletedUntyped += h =>
        {
            if (op.IsDone) return; // released (cancelled) while the template loaded
            if (h.Status != AsyncOperationStatus.Succeeded) { op.Fail(h.OperationException ?? new InvalidOperationException("load failed")); return; }
            // Tells "no parent given" from "the parent was destroyed": a destroyed one is still a
            // non-null reference but converts to false.
            if (parent is not null && !parent) { op.Fail(new InvalidOperationException($"The parent for \"{address}\" was destroyed before it loaded.")); return; }
            try
            {
                var go = ((TemplateAsset)h.Result!).Instantiate(parent, inWorldSpace);
                // Recorded before the handle succeeds, so a completion callback can already call
                // ReleaseInstance.
                _instances[go] = handle;
                op.Succeed(go);
            }
            catch (Exception e) { op.Fail(e); }
        };
        op.OnRelease = o =>
        {
            // A failed or cancelled operation has no GameObject and is skipped, as is destroying
            // an instance that is already gone.
            if (o.Result is GameObject go)
            {
                _instances.Remove(go);
                if (go) EngineObject.Destroy(go);
            }
        };
        // The template's own handle goes with the instance's (a dependency is dropped on unload).
        template.IsReleased = true;
        return handle;
    }

    public AssetHandle<GameObject> InstantiateAsync(AssetReference reference, Transform? parent = null, bool inWorldSpace = false)
        => InstantiateAsync(reference.Address, parent, inWorldSpace);

    /// <summary>
    /// Instances made by address that are still held. One destroyed by other means than a release (its own
    /// destroy, its parent's, a scene unload) gives its handle back at the start of the next frame.
    /// </summary>
    public int InstanceCount => _instances.Count;

    private void ReleaseDeadInstances()
    {
        // Gathered first and released afterwards, because releasing removes entries from
        // _instances through OnRelease.
        foreach (var (go, handle) in _instances)
            if (!go.IsAlive) _deadInstances.Add(handle);
        foreach (var handle in _deadInstances)
        {
            if (handle.IsReleased) continue;
            Release(handle);
            handle.ReleasedWithInstance = true;
        }
        _deadInstances.Clear();
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync(string, Transform?, bool)"/> and releases its template.</summary>
    public bool ReleaseInstance(GameObject instance)
    {
        // False for an object not made here and for one already released, as its entry is gone.
        if (!_instances.TryGetValue(instance, out var h)) return false;
        Release(h);
        return true;
    }

    // ---- scenes -------------------------------------------------------------------------------------

    /// <summary>
    /// Loads a scene by address. With <paramref name="activateOnLoad"/> false the handle completes once the
    /// scene is built, and its objects come alive only at <see cref="SceneInstance.ActivateAsync"/>.
    /// </summary>
    public AssetHandle<SceneInstance> LoadSceneAsync(string address, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        var asset = LoadInternal(address, typeof(SceneAsset), Array.Empty<string>());
        var op = new AssetOperation(this, address, null, typeof(SceneInstance)) { RefCount = 1 };
        op.Dependencies.Add(asset.Operation);
        // Marked released without lowering the count: the reference now belongs to the scene
        // operation, which drops it on unload.
        asset.IsReleased = true;
        asset.CompletedUntyped += h =>
        {
            if (h.Status != AsyncOperationStatus.Succeeded) { op.Fail(h.OperationException ?? new InvalidOperationException("load failed")); return; }
            var scene = (SceneAsset)h.Result!;
            // The builder must be registered before the next line, which asks the SceneManager for
            // a scene by the same name.
            SceneManager.RegisterBuilder(address, scene.BuildRoots);
            var load = SceneManager.LoadSceneAsync(address, mode);
            load.allowSceneActivation = activateOnLoad;
            load.priority = priority;
            // The operation is not completed here; WatchScenes does it in a later Tick.
            _loadingScenes.Add((new SceneInstance(address, load), op));
        };
        // Destroys the scene's root objects. A release during loading takes effect once the load
        // has completed, since this operation is not cancelled on release.
        op.OnRelease = o =>
        {
            if (o.Result is SceneInstance { Scene: { } s })
                foreach (var root in s.GetRootGameObjects()) EngineObject.Destroy(root);
        };
        return new AssetHandle<SceneInstance>(op);
    }

    private void WatchScenes()
    {
        // Runs backwards because finished entries are removed on the way.
        for (int i = _loadingScenes.Count - 1; i >= 0; i--)
        {
            var (instance, op) = _loadingScenes[i];
            var load = instance.Operation;
            // A held-back scene is not done until it is activated, so progress of 0.9 counts as
            // ready too: at 0.5 the handle keeps waiting, at 0.9 it completes.
            if (!load.isDone && load.progress < 0.9f) continue;
            _loadingScenes.RemoveAt(i);
            // Set before Succeed, so completion callbacks find the scene in the result.
            instance.Scene = FindScene(load, instance.Address);
            op.Succeed(instance);
        }
    }

    /// <summary>
    /// Matches a pending scene by its operation, which is exact. Otherwise it takes the last loaded
    /// scene of that name, as one address may be loaded several times; the result is null if
    /// neither is found.
    /// </summary>
    private Scene? FindScene(AsyncOperation load, string name)
    {
        foreach (var p in Context.Scenes.Pending) if (p.op == load) return p.scene;
        return Context.Scenes.Loaded.LastOrDefault(s => s.name == name);
    }

    // ---- frame --------------------------------------------------------------------------------------

    private void Tick()
    {
        if (_loadingScenes.Count > 0) WatchScenes();
        if (_instances.Count > 0) ReleaseDeadInstances();
        // This return must stay below the two steps above, which are needed even without
        // receivers.
        if (_receivers.Count == 0) return;
        // Unscaled time, so receivers are not slowed or stopped by the game's time scale.
        float dt = Context.TimeState.UnscaledDeltaTime;
        // Works on a copy, so receivers may add or remove themselves during Update. One removed by
        // another receiver in this frame still gets this call.
        foreach (var r in _receivers.ToArray())
        {
            try { r.Update(dt); }
            catch (Exception e)
            {
                Log.Exception(e, $"update receiver {r.GetType().Name}");
                // Rethrowing ends the loop, so the receivers after this one miss the frame;
                // otherwise they still run.
                if (Context.Settings.RethrowCallbackExceptions) throw;
            }
        }
    }

    /// <summary>
    /// Ends Tick, and with it scene completion, clean-up of destroyed instances and receiver
    /// updates. Loads still held are not released here.
    /// </summary>
    internal void Shutdown() => _hook.Dispose();
}

/// <summary>A scene loaded by address: the scene, and its activation when it was held back.</summary>
public sealed class SceneInstance
{
    internal SceneInstance(string address, AsyncOperation operation)
    {
        Address = address;
        Operation = operation;
    }

    public string Address { get; }
    /// <summary>
    /// Null until the loader has matched the load to its scene, just before the handle completes.
    /// </summary>
    public Scene? Scene { get; internal set; }
    internal AsyncOperation Operation { get; }
    public bool IsActivated => Operation.isDone;

    /// <summary>Lets the held-back scene activate (at the start of the next frame); wait on the result.</summary>
    public AsyncOperation ActivateAsync()
    {
        // Returns the same operation on each call, so calling it again for an active scene changes
        // nothing.
        Operation.allowSceneActivation = true;
        return Operation;
    }
}
