namespace Vexa.Rendering;

/// <summary>A range of a buffer bound under a block name.</summary>
public readonly record struct BufferBinding(GraphicsBuffer Buffer, int Offset, int Size);
