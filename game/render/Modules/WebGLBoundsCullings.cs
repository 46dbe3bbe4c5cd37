namespace Glimr.Modules;

/// <summary>Engine module started and stopped by the engine driver. Its frame work arrives with the rendering modules.</summary>
public static class WebGLBoundsCullings
{
    public static bool isInitialized { get; private set; }

    public static void Initialize()
    {
        if (isInitialized)
            return;
        isInitialized = true;
    }

    public static void Dispose()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
    }
}
