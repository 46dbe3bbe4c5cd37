namespace Vexa;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (except the one that survives loads).</summary>
    Single = 0,
    Additive = 1,
}
