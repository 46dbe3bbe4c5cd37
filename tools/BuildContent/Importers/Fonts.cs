using System.Text.Json;

namespace Vexa.Tools.Importers;

/// <summary>Font files, directly or named by "NAME.font.json": {"path": "/usr/share/fonts/...", "face": 0}.</summary>
static class Fonts
{
    public static FontAsset FromFile(string path, int face)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12)
            throw new BuildException($"{path}: too short for a font file");
        uint tag = (uint)(bytes[0] << 24 | bytes[1] << 16 | bytes[2] << 8 | bytes[3]);
        // TrueType 1.0, 'true', 'OTTO' (CFF) or 'ttcf' (collection).
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu or 0x74746366u))
            throw new BuildException($"{path}: not a TrueType or OpenType font");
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
