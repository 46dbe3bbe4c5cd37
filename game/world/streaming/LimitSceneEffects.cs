using Vexa;

/// <summary>The scene's effects that a low quality setting may limit; authored data only.</summary>
public sealed class LimitSceneEffects : Behaviour
{
    [AuthoredField]
    public SceneObject[] effects = [];
}
