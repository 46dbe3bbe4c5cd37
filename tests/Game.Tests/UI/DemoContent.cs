/*
 * Builds the repository's content folder into a fresh temporary folder and gives tests the paths
 * of built bundles and the text of Lua sources; disposing it deletes the output.
 */
using Vexa.Tools;

namespace Game.Tests.UI;

/// <summary>The repository's demo content, built once into a temporary content-delivery folder.</summary>
public sealed class DemoContent : IDisposable
{
    public DemoContent()
    {
        Root = RepoRoot();
        Output = Directory.CreateTempSubdirectory("vexa-ui-demo-").FullName;
        Result = ContentBuilder.Build(Path.Combine(Root, "content"), Output);
    }

    public string Root { get; }

    public string Output { get; }

    public BuildResult Result { get; }

    /// <summary>The built file of an asset bundle.</summary>
    public string BundlePath(string name) => Path.Combine(Output, Result.AssetBundles.Single(b => b.Name == name).RelativePath);

    public string Script(string relative) => File.ReadAllText(Path.Combine(Root, "content", "lua", relative));

    public void Dispose()
    {
        // An IOException on delete, such as from a file still open, is ignored so that clean-up
        // does not fail the tests.
        try
        {
            Directory.Delete(Output, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds Vexa.slnx; past the drive's root dir is
    /// null and it throws.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vexa.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
