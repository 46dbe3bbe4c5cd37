using System.Text.Json;

namespace Vexa.Tools.Importers;

/// <summary>
/// Font files (TrueType outlines, a face of a collection too), directly or named by "NAME.font.json":
/// {"path": "/usr/share/fonts/...", "face": 0}.
/// </summary>
static class Fonts
{
    public static FontAsset FromFile(string path, int face)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // The same check the client makes when it loads the font: a bad file is refused here, not on every device.
        if (Vexa.UI.FontValidator.Check(bytes, face, out _) is { } reason)
            throw new BuildException($"{path}: font refused: {reason}");
        return new FontAsset(bytes, face);
    }

    public static FontAsset FromDescription(JsonElement e, string file)
    {
        string path = AuthoredJson.Str(e, "path") ?? throw new BuildException($"{file}: a font description needs \"path\"");
        if (!Path.IsPathRooted(path))
            path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, path));
        if (!File.Exists(path))
        {
            string hint = AuthoredJson.Str(e, "package") is { } pkg ? $" (install the Debian package {pkg})" : "";
            throw new BuildException($"{file}: font file {path} not found{hint}");
        }
        int face = e.TryGetProperty("face", out var f) ? f.GetInt32() : 0;
        return FromFile(path, face);
    }
}
