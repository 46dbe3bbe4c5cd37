namespace Glimr;

/// <summary>Registry of the pipeline's extension points; placeholder until the pipeline lands.</summary>
public static class Executers
{
    public static bool isInitialized { get; private set; }

    public static void Initialize() => isInitialized = true;

    public static void Dispose() => isInitialized = false;
}
