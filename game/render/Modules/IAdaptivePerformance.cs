namespace Glimr.Modules;

/// <summary>Receives the frame statistics once per engine frame.</summary>
public interface IAdaptivePerformance
{
    void Update(float totalTime, float deltaTime, int fps, float cpuFrameTime, float gpuFrameTime);
}
