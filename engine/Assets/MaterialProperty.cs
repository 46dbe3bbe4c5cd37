using System.Numerics;

namespace Vexa.Assets;

/// <summary>
/// One material property. Floats and ints use <see cref="Value"/>.X; a texture names its image by
/// <see cref="Texture"/> and keeps tiling and offset in <see cref="Value"/> (x, y scale; z, w offset).
/// </summary>
public readonly record struct MaterialProperty(string Name, MaterialPropertyKind Kind, Vector4 Value, AssetRef Texture);
