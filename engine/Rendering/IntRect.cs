namespace Vexa.Rendering;

/// <summary>A pixel rectangle, origin at the bottom left as the device counts.</summary>
public readonly record struct IntRect(int X, int Y, int Width, int Height);
