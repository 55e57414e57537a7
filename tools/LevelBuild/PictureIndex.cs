using System.Security.Cryptography;
using System.Text.Json;

namespace Bladebound.LevelBuild;

/// <summary>
/// docs/levels/pictures.json: for each level drawn, a digest of the template it was drawn from. The picture
/// tool redraws a level whose template changed; a test fails while a level source's picture is stale.
/// </summary>
public static class PictureIndex
{
    public const string Folder = "docs/levels";
    public const string FileName = "pictures.json";

    public static string Digest(byte[] template) => Convert.ToHexString(SHA256.HashData(template))[..24].ToLowerInvariant();

    public static SortedDictionary<string, string> Read(string repositoryRoot)
    {
        var path = Path.Combine(repositoryRoot, Folder, FileName);
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? new();
        return new SortedDictionary<string, string>(read, StringComparer.Ordinal);
    }

    public static void Write(string repositoryRoot, SortedDictionary<string, string> digests)
    {
        var path = Path.Combine(repositoryRoot, Folder, FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(digests, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
