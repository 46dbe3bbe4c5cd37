namespace Vexa;

/// <summary>A behaviour implementing this is called once per frame while it runs.</summary>
public interface IFrameHandler
{
    void OnFrame();
}
