namespace Vexa.Assets;

/// <summary>How Lua chunks are named inside Lua bundles; the content builder and the chunk source share it.</summary>
public static class LuaChunkNames
{
    public const string LoginBundle = "lua/login_ab";
    public const string GameConfigBundle = "lua/gamecfg_ab";
    public const string GameBundle = "lua/game_ab";

    /// <summary>
    /// The text asset name of a chunk: the part after the last "/", with ".lua" added when missing,
    /// then ".bytes", all lower case. "lib/startup.lua" and module "lib/Startup" both give "startup.lua.bytes".
    /// </summary>
    public static string AssetName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        int slash = fileName.LastIndexOf('/');
        string last = slash >= 0 ? fileName[(slash + 1)..] : fileName;
        if (!last.EndsWith(".lua", StringComparison.Ordinal))
            last += ".lua";
        return (last + ".bytes").ToLowerInvariant();
    }

    /// <summary>The bundle of a chunk outside the named bundles: "lua/" and the first character of its asset name.</summary>
    public static string FallbackBundle(string assetName)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        return "lua/" + assetName[0];
    }
}
