namespace Vexa;

/// <summary>A behaviour implementing this hears application focus, pause and quit.</summary>
public interface IApplicationHandler
{
    void OnApplicationFocus(bool hasFocus);

    void OnApplicationPause(bool paused);

    void OnApplicationQuit();
}
