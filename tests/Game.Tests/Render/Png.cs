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
        // Written beside the target and moved over it: test runs of other checkouts on the same machine
        // write the same names, and an open file of theirs must not fail this one.
        string partial = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.part";
        using (var f = File.Create(partial))
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, f);
        File.Move(partial, path, overwrite: true);
        return path;
    }
}
