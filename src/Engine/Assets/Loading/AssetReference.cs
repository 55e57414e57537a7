namespace Bladebound.Engine;

/// <summary>
/// A designer field that names an asset by address without loading it: "is it set", load, release and
/// instantiate. The loaded asset stays with the reference until <see cref="ReleaseAsset"/>.
/// </summary>
[Serializable]
public class AssetReference
{
    [SerializeField] private string m_address = "";
    [NonSerialized] private AssetHandle? _handle;

    public AssetReference() { }
    public AssetReference(string address) => m_address = address ?? "";

    public string Address => m_address;
    public object RuntimeKey => m_address;
    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(m_address);
    /// <summary>The handle of <see cref="LoadAssetAsync{T}"/>, while it is held.</summary>
    public AssetHandle? OperationHandle => _handle;
    public object? Asset => _handle is { IsReleased: false, Status: AsyncOperationStatus.Succeeded } h ? h.Result : null;
    public bool IsDone => _handle?.IsDone ?? false;

    internal void SetAddress(string address) => m_address = address;

    /// <summary>Loads once; a second call while loaded returns the same handle (a type mismatch is an error).</summary>
    public AssetHandle<T> LoadAssetAsync<T>()
    {
        if (_handle is { IsReleased: false })
        {
            if (_handle is AssetHandle<T> same) return same;
            throw new InvalidOperationException($"\"{m_address}\" is already loaded as another type; release it first.");
        }
        var h = Assets.LoadAssetAsync<T>(m_address);
        _handle = h;
        return h;
    }

    public void ReleaseAsset()
    {
        if (_handle is null || _handle.IsReleased) return;
        Assets.Release(_handle);
        _handle = null;
    }

    public AssetHandle<GameObject> InstantiateAsync(Transform? parent = null, bool inWorldSpace = false)
        => Assets.InstantiateAsync(m_address, parent, inWorldSpace);

    public override string ToString() => m_address.Length == 0 ? "(none)" : m_address;
}

/// <summary>An asset reference that knows the type it holds.</summary>
[Serializable]
public class AssetReference<T> : AssetReference
{
    public AssetReference() { }
    public AssetReference(string address) : base(address) { }
    public AssetHandle<T> LoadAssetAsync() => LoadAssetAsync<T>();
}
