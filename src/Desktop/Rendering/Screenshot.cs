/*
 * Reads the back buffer into memory, copies it to a temporary texture and writes that as a PNG,
 * creating the folder if needed; the listed file and device errors are logged and returned as
 * false, while others reach the caller.
 */
using Bladebound.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Bladebound.Desktop.Rendering;

/// <summary>Saves the back buffer as an opaque PNG.</summary>
public static class Screenshot
{
    public static bool Save(GraphicsDevice device, string path)
    {
        try
        {
            int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
            var px = new XnaColor[w * h];
            device.GetBackBufferData(px);
            // Blending can leave partial alpha in the back buffer, which would show as see-through
            // areas in the PNG.
            for (int i = 0; i < px.Length; i++) px[i].A = 255;
            using var tex = new Microsoft.Xna.Framework.Graphics.Texture2D(device, w, h);
            tex.SetData(px);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = File.Create(path);
            tex.SaveAsPng(file, w, h);
            Log.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            Log.Exception(e, $"saving screenshot '{path}'");
            return false;
        }
    }
}
