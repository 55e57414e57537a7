namespace Bladebound.Tools;

/// <summary>Command-line helpers shared by the content generators (linked into each tool as source).</summary>
internal static class ToolArgs
{
    /// <summary>The value after <paramref name="name"/>, or null when the option or its value is missing.</summary>
    public static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The repository folder: the nearest folder at or above <paramref name="from"/> holding the solution.</summary>
    public static string FindRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bladebound.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("run inside the repository or pass --root");
    }
}
