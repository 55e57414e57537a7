using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Every template, scene and picture loads as the game loads it, with everything it references.</summary>
public sealed class LoadedAssetsRule : IContentRule
{
    public string Name => "templates, scenes and pictures";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
        => ContentValidator.Validate(content.ContentDir, overlay: content.Overlay, settings: GameLayers.SettingsFor(content.ContentDir));
}
