using System.Text.Json;
using Vexa.Assets;
using Vexa.Tools.Importers;

namespace Vexa.Tools;

/// <summary>
/// content.json: {"lua": {"root": "lua", "login": ["lib/", ...], "gamecfg": [...], "game": [...]}, "bundles": "bundles",
/// "sounds": "sounds", "packaged": ["ui/loading", ...]}.
/// The prefixes say which scripts go into the three named Lua bundles; every other script goes by its first letter.
/// The packaged bundles ship inside the program, for the boot before anything is downloaded.
/// </summary>
sealed class BuildConfig
{
    public string LuaFolder { get; private set; } = "lua";
    public string BundlesFolder { get; private set; } = "bundles";
    public string SoundsFolder { get; private set; } = "sounds";
    readonly List<(string Prefix, string Bundle)> luaPrefixes = new();

    /// <summary>Names of the asset bundles that ship inside the program.</summary>
    public List<string> Packaged { get; } = new();

    public static BuildConfig Load(string sourceDir)
    {
        var config = new BuildConfig();
        string path = Path.Combine(sourceDir, "content.json");
        if (!File.Exists(path))
        {
            config.luaPrefixes.Add(("lib/", LuaChunkNames.LoginBundle));
            return config;
        }
        using var doc = AuthoredJson.Parse(File.ReadAllBytes(path), path);
        var root = doc.RootElement;
        if (AuthoredJson.Str(root, "bundles") is { } b)
            config.BundlesFolder = b;
        if (AuthoredJson.Str(root, "sounds") is { } s)
            config.SoundsFolder = s;
        if (root.TryGetProperty("packaged", out var packaged))
        {
            if (packaged.ValueKind != JsonValueKind.Array)
                throw new BuildException($"{path}: \"packaged\" needs a list of bundle names");
            foreach (var p in packaged.EnumerateArray())
                config.Packaged.Add(p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new BuildException($"{path}: \"packaged\" needs a list of bundle names"));
        }
        if (root.TryGetProperty("lua", out var lua))
        {
            if (AuthoredJson.Str(lua, "root") is { } r)
                config.LuaFolder = r;
            config.AddPrefixes(lua, "login", LuaChunkNames.LoginBundle);
            config.AddPrefixes(lua, "gamecfg", LuaChunkNames.GameConfigBundle);
            config.AddPrefixes(lua, "game", LuaChunkNames.GameBundle);
        }
        // Longest prefix first, so "lib/game/" can go elsewhere than "lib/".
        config.luaPrefixes.Sort((x, y) => y.Prefix.Length.CompareTo(x.Prefix.Length));
        return config;
    }

    void AddPrefixes(JsonElement lua, string key, string bundle)
    {
        if (!lua.TryGetProperty(key, out var list))
            return;
        foreach (var p in list.EnumerateArray())
            luaPrefixes.Add((p.GetString() ?? "", bundle));
    }

    /// <summary>The named Lua bundle of a script path relative to the Lua root, or null for the first-letter bundles.</summary>
    public string? LuaBundleOf(string relativePath)
    {
        foreach (var (prefix, bundle) in luaPrefixes)
            if (relativePath.StartsWith(prefix, StringComparison.Ordinal))
                return bundle;
        return null;
    }
}
