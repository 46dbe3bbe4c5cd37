namespace Vexa.Tools;

/// <summary>One bundle as listed: name, md5 of the file, file size, asset count and its path under the output folder.</summary>
public sealed record BuiltBundle(string Name, string Md5, int Size, int AssetCount, string RelativePath);
