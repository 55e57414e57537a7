namespace Bladebound.Bench;

/// <summary>
/// Puts a BenchmarkDotNet class into the performance table: the mean of method <see cref="Ours"/> beside the
/// mean of method <see cref="Beside"/>. A class may carry several rows (one per pair of its methods).
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class TableRowAttribute(string what, string ours, string beside) : Attribute
{
    public string What { get; } = what;
    public string Ours { get; } = ours;
    public string Beside { get; } = beside;
    /// <summary>How the table names the baseline ("plain loop", "bare Aether").</summary>
    public string BesideLabel { get; init; } = "plain loop";
    public double Goal { get; init; }
    /// <summary>Show the bytes allocated per operation beside the times.</summary>
    public bool ShowAllocations { get; init; }
    public string? Note { get; init; }
    public int Order { get; init; }
}
