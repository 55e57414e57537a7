/*
 * Turns the asset loader's completion callback into a task: the callback parses the loaded text,
 * releases the handle and then completes the task, with null when the load failed, so callers must
 * check the result.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Configuration objects read through the asset loader: the text at an address, parsed as JSON.</summary>
public sealed class AssetConfigSource : IConfigSource
{
    public Task<T?> LoadAsync<T>(string address) where T : class
    {
        var handle = Engine.Assets.LoadAssetAsync<string>(address);
        var done = new TaskCompletionSource<T?>();
        handle.Completed += h =>
        {
            T? result = null;
            if (h.Status == AsyncOperationStatus.Succeeded && h.Result is { } json)
            {
                var loader = Engine.Assets.Loader;
                // The parser gets the source file when the loader knows one; a missing location or
                // empty file name falls back to the address.
                var file = loader.TryGetLocation(address, out var location) && location.SourceFile.Length > 0 ? location.SourceFile : address;
                result = ConfigJson.Parse<T>(json, address, file, loader.AddressExists);
            }
            else Log.Error($"Configuration '{address}' did not load: {h.OperationException?.Message ?? "no such address"}");
            Engine.Assets.Release(h);
            done.TrySetResult(result);
        };
        return done.Task;
    }
}
