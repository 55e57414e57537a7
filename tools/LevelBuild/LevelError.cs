namespace Bladebound.LevelBuild;

/// <summary>
/// One fault of a level: the file, the line (0 when the fault is not on one line), what it is about (an
/// object's name, "legend", "layer ground", a configuration entry's path) and the field.
/// </summary>
public sealed record LevelError(string File, int Line, string Where, string? Field, string Message)
{
    public override string ToString()
    {
        var at = Line > 0 ? $"{File}:{Line}" : File;
        return Field is null ? $"{at}: {Where}: {Message}" : $"{at}: {Where}: {Field}: {Message}";
    }
}

/// <summary>Collects the faults of one build; nothing is written while it holds any.</summary>
public sealed class LevelErrors
{
    private readonly List<LevelError> _all = new();

    public IReadOnlyList<LevelError> All => _all;
    public bool Any => _all.Count > 0;

    public void Add(string file, int line, string where, string? field, string message) => _all.Add(new LevelError(file, line, where, field, message));
    public void AddRange(IEnumerable<LevelError> errors) => _all.AddRange(errors);
}

/// <summary>A level build that found faults; it carries every one of them.</summary>
public sealed class LevelBuildException(IReadOnlyList<LevelError> errors)
    : Exception(string.Join(Environment.NewLine, errors.Select(e => e.ToString())))
{
    public IReadOnlyList<LevelError> Errors { get; } = errors;
}
