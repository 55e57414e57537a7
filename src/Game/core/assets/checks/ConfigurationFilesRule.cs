using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Every file of content/config reads as the configuration object its "$type" names, as strictly as at
/// start-up: unknown and missing required members, enumeration names, numbers and addresses.
/// </summary>
public sealed class ConfigurationFilesRule : IContentRule
{
    public const string Folder = "config";

    public string Name => "configuration files";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        ConfigJson.RegisterReaders();
        using var _ = ConfigJson.ClipNamesOnly();
        var errors = new List<ContentError>();
        foreach (var file in content.FilesUnder(Folder).Where(a => a.File!.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
        {
            try { ConfigurationObject.Read<object>(file.Source ?? file.File!, File.ReadAllBytes(content.PathOf(file)), content.AddressExists); }
            catch (ContentException e) { errors.AddRange(e.Errors); }
        }
        return errors;
    }
}
