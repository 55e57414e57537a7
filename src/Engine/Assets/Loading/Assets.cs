/*
 * Forwards each call to the loader of whichever engine context is current at that moment and keeps
 * no state of its own, so a load and its later release should run under the same context.
 */
namespace Bladebound.Engine;

/// <summary>The asset loader of the current engine context, as a static facade for game code.</summary>
public static class Assets
{
    /// <summary>
    /// Looked up anew on each access, so the next call after a context switch can reach a different
    /// loader; the factory receives its context as an argument and captures nothing.
    /// </summary>
    public static AssetLoader Loader => EngineContext.Current.GetOrCreateService(static ctx => new AssetLoader(ctx));

    public static AssetHandle<Catalogue> InitializeAsync(string? cataloguePath = null) => Loader.InitializeAsync(cataloguePath);
    public static AssetHandle<T> LoadAssetAsync<T>(string address) => Loader.LoadAssetAsync<T>(address);
    public static AssetHandle<T> LoadAssetAsync<T>(AssetReference reference) => Loader.LoadAssetAsync<T>(reference);
    public static void Release(AssetHandle handle) => Loader.Release(handle);
    public static bool ReleaseInstance(GameObject instance) => Loader.ReleaseInstance(instance);

    public static AssetHandle<GameObject> InstantiateAsync(string address, Transform? parent = null, bool inWorldSpace = false)
        => Loader.InstantiateAsync(address, parent, inWorldSpace);

    public static AssetHandle<GameObject> InstantiateAsync(AssetReference reference, Transform? parent = null, bool inWorldSpace = false)
        => Loader.InstantiateAsync(reference, parent, inWorldSpace);

    public static AssetHandle<SceneInstance> LoadSceneAsync(string address, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
        => Loader.LoadSceneAsync(address, mode, activateOnLoad, priority);

    /// <summary>
    /// Stored on the current loader, not here, so a transform set under one context does not carry
    /// over to another context's loader.
    /// </summary>
    public static Func<ResourceLocation, string>? InternalIdTransform
    {
        get => Loader.InternalIdTransform;
        set => Loader.InternalIdTransform = value;
    }
}
