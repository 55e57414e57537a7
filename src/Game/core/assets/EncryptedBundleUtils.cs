using System.Security.Cryptography;
using System.Text;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The level bundles' cipher: a repeating XOR with a 32-byte key, the MD5 digest of the application
/// identifier written as upper-case hexadecimal. The same operation enciphers and deciphers.
/// </summary>
public static class EncryptedBundleUtils
{
    public const int KeyLength = 32;

    /// <summary>Deciphers in place with the key of the running application's identifier; returns the same array.</summary>
    public static byte[] DecryptXOR(byte[] data) => Xor(data, KeyFor(Application.identifier));

    /// <summary>The 32 ASCII bytes of the identifier's MD5 digest in upper-case hex, built afresh on every call.</summary>
    public static byte[] KeyFor(string applicationIdentifier)
    {
        ArgumentNullException.ThrowIfNull(applicationIdentifier);
        var digest = MD5.HashData(Encoding.ASCII.GetBytes(applicationIdentifier));
        return Encoding.ASCII.GetBytes(Convert.ToHexString(digest));
    }

    /// <summary>Byte i becomes byte i XOR key[i mod key length], in place.</summary>
    public static byte[] Xor(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (key is not { Length: > 0 }) throw new ArgumentException("The key is empty.", nameof(key));
        for (int i = 0; i < data.Length; i++) data[i] ^= key[i % key.Length];
        return data;
    }
}

/// <summary>The content build's transform for level bundles (named by their rule in content.json).</summary>
public sealed class LevelBundleCipher : IBundleByteTransform
{
    public const string TransformName = "level-xor";

    public string Name => TransformName;

    /// <summary>A digest of the key: another application identifier makes other bundles.</summary>
    public string Fingerprint => Convert.ToHexString(SHA256.HashData(EncryptedBundleUtils.KeyFor(AppIdentity.Identifier)));

    public byte[] Apply(string bundleName, byte[] container)
        => EncryptedBundleUtils.Xor(container, EncryptedBundleUtils.KeyFor(AppIdentity.Identifier));
}
