namespace Bladebound.Engine;

/// <summary>One thing wrong with a piece of content: which file, where in its tree, which field, and why.</summary>
public sealed record ContentError(string File, string TreePath, string? Field, string Message)
{
    public override string ToString()
        => Field is null ? $"{File}: {TreePath}: {Message}" : $"{File}: {TreePath}: {Field}: {Message}";
}

/// <summary>
/// A template, scene or configuration object that cannot be loaded. It carries every error found, so a
/// designer sees all broken fields of a file at once rather than one per try.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(string.Join(Environment.NewLine, errors.Select(e => e.ToString())))
        => Errors = errors;

    public ContentException(ContentError error) : this(new[] { error }) { }

    public IReadOnlyList<ContentError> Errors { get; }
}

/// <summary>Collects errors while a file is read; throws them together at the end.</summary>
internal sealed class ErrorSink
{
    private readonly List<ContentError> _errors = new();

    public ErrorSink(string file) => File = file;

    public string File { get; }
    public bool HasErrors => _errors.Count > 0;
    public IReadOnlyList<ContentError> Errors => _errors;

    public void Add(string treePath, string? field, string message) => _errors.Add(new ContentError(File, treePath, field, message));

    public void Add(string file, string treePath, string? field, string message) => _errors.Add(new ContentError(file, treePath, field, message));

    public void AddRange(IEnumerable<ContentError> errors) => _errors.AddRange(errors);

    public void ThrowIfAny()
    {
        if (_errors.Count > 0) throw new ContentException(_errors.ToArray());
    }
}
