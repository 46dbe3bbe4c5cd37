using Vexa.Rendering;

namespace Vexa.UI;

/// <summary>
/// A UI texture that is not a device texture itself but makes one on demand (a picture decoded from a bundle):
/// the renderer draws with <see cref="DeviceTexture"/>.
/// </summary>
public interface IUITextureSource : IUITexture
{
    Texture DeviceTexture { get; }
}
