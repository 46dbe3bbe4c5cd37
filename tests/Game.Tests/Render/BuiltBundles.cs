using Vexa.Tools;

namespace Game.Tests.Render;

/// <summary>Bundles the pixel tests draw, each built once a run by the content builder into a temporary folder.</summary>
internal static class BuiltBundles
{
    /// <summary>The demo's effects (bundle "world/fx").</summary>
    public static readonly Lazy<string> DemoFx = new(() =>
        Build(Vexa.App.EmbeddedServers.FindDemoContent()!, Directory.CreateTempSubdirectory("vexa-fx-pixels-").FullName, "world/fx"));

    /// <summary>A skinned three-bone figure of our own (bundle "models/hero": template "hero", clip "hero_bend").</summary>
    public static readonly Lazy<string> Hero = new(() =>
    {
        string root = Directory.CreateTempSubdirectory("vexa-figure-").FullName;
        string source = Path.Combine(root, "src");
        Directory.CreateDirectory(Path.Combine(source, "bundles/models/hero"));
        File.WriteAllText(Path.Combine(source, "bundles/models/hero/hero.figure.json"),
            """{ "bones": 3, "segmentLength": 0.5, "radius": 0.15, "bend": 60, "clipLength": 1, "color": [0.9, 0.6, 0.2] }""");
        return Build(source, Path.Combine(root, "out"), "models/hero");
    });

    static string Build(string source, string output, string bundle)
    {
        var result = ContentBuilder.Build(source, output);
        return Path.Combine(output, result.AssetBundles.Single(b => b.Name == bundle).RelativePath);
    }
}
