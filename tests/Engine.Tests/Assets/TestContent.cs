using System.Buffers.Binary;
using System.Text;
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Assets;

/// <summary>A content folder in a temporary directory, written by the test.</summary>
internal sealed class TestContent : IDisposable
{
    public TestContent()
    {
        Dir = Path.Combine(Path.GetTempPath(), "bladebound-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }

    public TestContent Add(string path, string text) => AddBytes(path, Encoding.UTF8.GetBytes(text));

    public TestContent AddBytes(string path, byte[] bytes)
    {
        var full = Path.Combine(Dir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>The folder as loose files, straight from source (no build).</summary>
    public AssetLoader LoaderOverSource()
    {
        var loader = Engine.Assets.Loader;
        loader.AddCatalogue(new ContentPackager().SourceCatalogue(Dir), Dir);
        return loader;
    }

    /// <summary>A minimal PNG header of the given size (the engine reads only the size).</summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)height);
        return b;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}

internal static class HostExtensions
{
    /// <summary>Runs frames (giving workers a moment between them) until the handle is done.</summary>
    public static void Await(this HeadlessHost host, AssetHandle handle, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !handle.IsDone; i++)
        {
            host.Step();
            if (!handle.IsDone) Thread.Sleep(1);
        }
        Assert.True(handle.IsDone, $"{handle.DebugName} did not finish");
    }

    public static void StepUntil(this HeadlessHost host, Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            host.Step();
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition never held");
    }
}
