namespace Vexa;

/// <summary>A behaviour implementing this is called once per frame after every per-frame call.</summary>
public interface ILateFrameHandler
{
    void OnLateFrame();
}
