using System.Reflection;

namespace Bladebound.Game;

/// <summary>
/// The application identifier the build stamped into this assembly (AppIdentity.props). The game runs
/// under it and the level bundles were enciphered with a key derived from it, so both always agree.
/// </summary>
public static class AppIdentity
{
    public const string MetadataKey = "Bladebound.ApplicationIdentifier";

    public static string Identifier { get; } = Read();

    private static string Read()
    {
        foreach (var a in typeof(AppIdentity).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (string.Equals(a.Key, MetadataKey, StringComparison.Ordinal) && !string.IsNullOrEmpty(a.Value)) return a.Value;
        throw new InvalidOperationException($"The assembly carries no '{MetadataKey}' metadata; import AppIdentity.props in its project.");
    }
}
