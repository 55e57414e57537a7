using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Every sound the content names has a clip in content/audio (see <see cref="SoundNameCheck"/>).</summary>
public sealed class SoundNamesRule : IContentRule
{
    public string Name => "sound names";

    public IEnumerable<ContentError> Check(ContentCheckContext content) => SoundNameCheck.Run(content.ContentDir);
}
