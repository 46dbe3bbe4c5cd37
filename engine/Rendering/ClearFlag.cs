namespace Vexa.Rendering;

/// <summary>Buffers a clear touches.</summary>
[Flags]
public enum ClearFlag
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = 3,
}
