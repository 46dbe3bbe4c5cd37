using Vexa;

/// <summary>An editor-only box gizmo: it has no use at run time and destroys itself when created.</summary>
public sealed class DrawColorBoxColider : Behaviour
{
    [AuthoredField]
    internal int _layer;

    [AuthoredField]
    internal Color Color = new(0, 0, 0, 1);

    protected override void OnCreated() => Destroy(this);
}
