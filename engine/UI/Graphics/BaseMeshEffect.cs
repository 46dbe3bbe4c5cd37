namespace Vexa.UI;

/// <summary>Base of mesh effects: tells its graphic to rebuild when the effect changes, is enabled or disabled.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    Graphic? graphic;

    protected Graphic? Graphic => graphic ??= SceneObject.GetComponent<Graphic>();

    protected override void OnEnabled() => Graphic?.SetVerticesDirty();

    protected override void OnDisabled() => Graphic?.SetVerticesDirty();

    public abstract void ModifyMesh(VertexHelper vh);
}
