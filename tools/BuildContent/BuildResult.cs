namespace Vexa.Tools;

/// <summary>What a build produced: the version text, every output file, and which of them were (re)written.</summary>
public sealed class BuildResult
{
    public string Version { get; internal set; } = "";
    public string AssetVersion { get; internal set; } = "";
    public string LuaVersion { get; internal set; } = "";
    /// <summary>Paths relative to the output folder, with "/" separators.</summary>
    public List<string> Files { get; } = new();
    public List<string> Written { get; } = new();
    public List<BuiltBundle> LuaBundles { get; } = new();
    public List<BuiltBundle> AssetBundles { get; } = new();
    public List<BuiltSound> Sounds { get; } = new();
    /// <summary>The asset bundles content.json names to ship inside the program.</summary>
    public List<BuiltBundle> Packaged { get; } = new();
}
