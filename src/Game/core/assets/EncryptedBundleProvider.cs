using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The provider the catalogue names for the enciphered level bundles. Only starting a provide differs
/// from the standard provider: the resource deciphers the downloaded bytes and keeps the opened bundle in
/// its own cache, so releasing the level's assets leaves the bundle open (the base release finds no
/// standard resource to close).
/// </summary>
public sealed class EncryptedBundleProvider : AssetBundleProvider
{
    public const string ProviderName = nameof(EncryptedBundleProvider);

    public override string ProviderId => ProviderName;

    public override void Provide(ProvideHandle handle) => new EncryptedBundleResource().Start(handle);
}
