namespace Vexa.Tools;

/// <summary>
/// One bundle as listed: name, md5 of the file, file size, asset count, its path under the output folder and the
/// extension after the md5 in its stored name (none for the streamed scene meshes).
/// </summary>
public sealed record BuiltBundle(string Name, string Md5, int Size, int AssetCount, string RelativePath, string Extension = Vexa.Assets.BundleLayout.Extension);
