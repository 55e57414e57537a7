global using SkiaSharp;
