using StbImageWriteSharp;

namespace Game.Tests.Render;

/// <summary>Writes an RGBA frame (top row first) as PNG, for failed pixel tests to leave a picture behind.</summary>
public static class Png
{
    public static string Write(string name, byte[] rgba, int width, int height)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexa-pixel-tests");
        Directory.CreateDirectory(dir);
        return WriteTo(Path.Combine(dir, name + ".png"), rgba, width, height);
    }

    public static string WriteTo(string path, byte[] rgba, int width, int height)
    {
        using var f = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, f);
        return path;
    }
}
