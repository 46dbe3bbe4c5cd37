namespace Vexa.UI;

/// <summary>
/// The draw record of one UI element: the mesh, texture, material and colour its graphic last handed over.
/// The colour (alpha included) tints the whole mesh; the canvas gathers these records into batches.
/// </summary>
public sealed class CanvasRenderer : Component
{
    Color color = Color.White;
    UIMesh? mesh;
    IUITexture? texture;
    IUIMaterial? material;
    bool cull;

    /// <summary>Bumped by every change; the canvas rebuilds its batches when it sees a new value.</summary>
    internal int Version { get; private set; }

    public Color GetColor() => color;

    public void SetColor(Color value)
    {
        if (color == value)
            return;
        color = value;
        Changed();
    }

    public float GetAlpha() => color.A;

    public void SetAlpha(float alpha)
    {
        if (color.A == alpha)
            return;
        color.A = alpha;
        Changed();
    }

    public UIMesh? Mesh => mesh;

    public IUITexture? Texture => texture;

    public IUIMaterial? Material => material;

    /// <summary>When set, nothing is drawn (the element lies outside its clip rectangle, say).</summary>
    public bool Cull
    {
        get => cull;
        set
        {
            if (cull == value)
                return;
            cull = value;
            Changed();
        }
    }

    public void SetMesh(UIMesh? value)
    {
        mesh = value;
        Changed();
    }

    public void SetTexture(IUITexture? value)
    {
        if (ReferenceEquals(texture, value))
            return;
        texture = value;
        Changed();
    }

    public void SetMaterial(IUIMaterial? value)
    {
        if (ReferenceEquals(material, value))
            return;
        material = value;
        Changed();
    }

    public void Clear()
    {
        mesh = null;
        Changed();
    }

    /// <summary>Marks the record changed after its mesh was refilled in place.</summary>
    internal void Touch() => Changed();

    void Changed()
    {
        Version++;
    }
}
