namespace Glimr.Modules;

/// <summary>Told when a registered box turns visible or invisible to the main camera.</summary>
public interface IBoundsCullingObserver
{
    void OnCullingInvoke(bool active, int param);
}
