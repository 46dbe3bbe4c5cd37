using System.Numerics;

namespace Vexa.Assets;

/// <summary>
/// One sprite of an atlas: its rectangle in pixels (x, y from the bottom left, width, height), pivot as a
/// fraction of the rectangle, nine-slice border in pixels (left, bottom, right, top).
/// </summary>
public readonly record struct SpriteData(string Name, Vector4 Rect, Vector2 Pivot, Vector4 Border, float PixelsPerUnit);
