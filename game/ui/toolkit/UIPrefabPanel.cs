using Vexa;

/// <summary>An authoring marker naming the panel a nested layout belongs to; no behaviour.</summary>
public sealed class UIPrefabPanel : Behaviour
{
    [AuthoredField]
    public SceneObject? panel;
}
