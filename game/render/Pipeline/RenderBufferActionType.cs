namespace Glimr;

/// <summary>Load and store behaviour of one buffer.</summary>
public enum RenderBufferActionType
{
    Load_Store = 0,
    Load_NoStore = 1,
    NoLoad_Store = 2,
    NoLoad_NoStore = 3,
}
