using System.Text;

namespace Vexa.Tools;

/// <summary>
/// Lays the packaged bundles of a build out as the program's packaged files, the folder the disk cache falls back
/// to for a bundle it has not stored:
/// <code>
/// file_list.txt              one line per packaged file: "AssetBundle/NAME_MD5.vxb"
/// AssetBundle/NAME_MD5.vxb   the bundle, as the content server serves it
/// </code>
/// The folder belongs to the packager: files of earlier builds that are no longer packaged are removed.
/// </summary>
public static class ContentPackager
{
    public const string FileListName = "file_list.txt";
    public const string BundleFolder = "AssetBundle";

    /// <summary>Copies <paramref name="built"/>'s packaged bundles from <paramref name="builtDir"/> into <paramref name="packagedDir"/>, rewriting only what changed.</summary>
    public static BuildResult Package(string builtDir, BuildResult built, string packagedDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(builtDir);
        ArgumentNullException.ThrowIfNull(built);
        ArgumentException.ThrowIfNullOrEmpty(packagedDir);
        packagedDir = Path.GetFullPath(packagedDir);
        var result = new BuildResult();
        var output = new OutputFolder(packagedDir, result);
        var list = new StringBuilder();
        foreach (var bundle in built.Packaged)
        {
            string rel = $"{BundleFolder}/{bundle.RelativePath}";
            output.Write(rel, File.ReadAllBytes(Path.Combine(builtDir, bundle.RelativePath)));
            list.Append(rel).Append('\n');
            result.Packaged.Add(bundle);
        }
        output.Write(FileListName, Encoding.UTF8.GetBytes(list.ToString()));

        string bundles = Path.Combine(packagedDir, BundleFolder);
        if (Directory.Exists(bundles))
        {
            var kept = new HashSet<string>(result.Files, StringComparer.Ordinal);
            foreach (string file in Directory.GetFiles(bundles, "*", SearchOption.AllDirectories))
            {
                if (!kept.Contains(Path.GetRelativePath(packagedDir, file).Replace(Path.DirectorySeparatorChar, '/')))
                    File.Delete(file);
            }
        }
        return result;
    }
}
