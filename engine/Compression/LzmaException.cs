namespace Vexa.Compression;

/// <summary>An LZMA stream that could not be decoded or encoded; the message says why.</summary>
public sealed class LzmaException : Exception
{
    public LzmaException(string message) : base(message)
    {
    }
}
