namespace Bladebound.Engine;

/// <summary>
/// A picture the host can draw. The engine knows its address and size; the host loads the pixels
/// (from <see cref="SourcePath"/> or <see cref="Pixels"/>) and keeps its own GPU handle in <see cref="HostHandle"/>.
/// </summary>
public sealed class Texture2D(string address, int width, int height)
{
    public string Address { get; } = address;
    public int width { get; } = width;
    public int height { get; } = height;
    /// <summary>A PNG file on disk, when the texture comes from one.</summary>
    public string? SourcePath { get; init; }
    /// <summary>RGBA8 pixels, row 0 at the top, for textures made in code.</summary>
    public byte[]? Pixels { get; init; }
    public bool PointFilter { get; init; }
    public object? HostHandle { get; set; }

    public override string ToString() => $"{Address} ({width}x{height})";
}
