namespace Vexa.Rendering;

/// <summary>
/// A behaviour on a camera's object implementing this processes what the camera rendered: it is handed the
/// rendered image (source) and the texture to fill (destination), and must fill the destination. The pipeline
/// runs the enabled ones in component order after the camera's own drawing.
/// </summary>
public interface ICameraImageEffect
{
    void RenderImage(RenderContext context, RenderTexture source, RenderTexture destination);
}
