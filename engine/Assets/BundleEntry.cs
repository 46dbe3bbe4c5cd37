namespace Vexa.Assets;

/// <summary>One line of a bundle's table of contents.</summary>
public readonly record struct BundleEntry(string Name, string Type, long Offset, int Length, int StoredLength, BundleEntryFlags Flags, uint Crc);
