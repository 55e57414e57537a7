/*
 * Gives a test a uniquely named folder that exists from construction until disposal, when it is
 * deleted with everything in it.
 */
namespace Bladebound.Game.Tests;

/// <summary>A folder of its own under the temp folder, removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bladebound-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string Write(string relative, string text)
    {
        var p = System.IO.Path.Combine(Path, relative);
        // A relative path may name subfolders: "a/b.txt" needs "a" to exist before the write.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return p;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
