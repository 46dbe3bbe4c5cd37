/// <summary>Per-scene performance switches kept beside the culler; nothing reads them yet.</summary>
public sealed class SceneOptimizeHelper
{
    public bool isAllowHighPerformance;
}
