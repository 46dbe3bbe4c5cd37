namespace Vexa.Assets;

/// <summary>A bundle file or an asset inside it is damaged, truncated or not a bundle at all.</summary>
public sealed class BundleFormatException : Exception
{
    public BundleFormatException(string message) : base(message) { }

    public BundleFormatException(string message, Exception inner) : base(message, inner) { }
}
