namespace Vexa.Tools;

/// <summary>A streamed sound the build wrote: its key, md5, size in bytes and output path.</summary>
public sealed record BuiltSound(string Path, string Md5, int Size, string File);
