namespace Vexa.Video;

/// <summary>What a video player does with its pictures: keep them for code only, or show them in its texture.</summary>
public enum VideoRenderMode
{
    APIOnly = 0,
    RenderTexture = 1,
}
