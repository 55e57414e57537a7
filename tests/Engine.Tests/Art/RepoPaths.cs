/*
 * Locates the content folder by walking up from the test binaries to the folder that holds
 * Bladebound.slnx, and adds up file sizes for the budget tests.
 */
namespace Bladebound.Engine.Tests.Art;

/// <summary>Finds the repository's content folder from the test binaries.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = Find();

    public static string Content => Path.Combine(Root, "content");

    /// <summary>
    /// Runs once, when the class is initialised; moving or renaming the solution file breaks the
    /// tests that read content.
    /// </summary>
    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bladebound.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    public static long FolderBytes(string dir, string pattern) =>
        Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
}
