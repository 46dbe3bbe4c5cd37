namespace Glimr;

/// <summary>Which buffer a render-buffer action is for.</summary>
public enum RenderBufferType
{
    Color = 0,
    Depth = 1,
}
