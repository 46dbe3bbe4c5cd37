namespace Vexa.Particles;

public enum ParticleRenderMode
{
    /// <summary>Quads facing the camera, turned by each particle's rotation.</summary>
    Billboard = 0,
    /// <summary>Quads facing the camera and stretched along the particle's velocity on screen.</summary>
    StretchedBillboard = 1,
}
