using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Validates the content folder as the game loads it: the game's component types and its sprite sheets
/// are known, and a picture address that names no sprite counts as an error, not just a warning.
/// </summary>
public static class GameContentCheck
{
    public static IReadOnlyList<ContentError> Run(string contentDir)
    {
        TypeResolver.AddAssembly(typeof(GameIdentity).Assembly);
        GameSprites.Load(contentDir);
        using var log = new LogCapture();
        var errors = ContentValidator.Validate(contentDir).ToList();
        foreach (var w in log.Warnings)
            if (w.Message.StartsWith("No picture at", StringComparison.Ordinal))
                errors.Add(new ContentError("content", "(sprite)", null, w.Message));
        errors.AddRange(SoundNameCheck.Run(contentDir));
        return errors;
    }
}
