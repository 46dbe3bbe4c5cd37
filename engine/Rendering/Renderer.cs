using System.Numerics;

namespace Vexa.Rendering;

/// <summary>Something the render context can cull and draw: world bounds, materials, layers and sort order.</summary>
public abstract class Renderer : Behaviour
{
    static readonly Material[] noMaterials = [];

    internal int RegistryIndex = -1;
    internal long Sequence;
    Material[] sharedMaterials = noMaterials;
    Material[]? instances;
    PropertyBlock? block;

    /// <summary>The materials shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? noMaterials;
            instances = null;
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value == null)
            {
                SharedMaterials = noMaterials;
                return;
            }
            if (sharedMaterials.Length == 0)
                SharedMaterials = [value];
            else
            {
                var copy = (Material[])sharedMaterials.Clone();
                copy[0] = value;
                SharedMaterials = copy;
            }
        }
    }

    /// <summary>This renderer's own copies of its shared materials, made on first request; they are then what it draws.</summary>
    public Material[] Materials
    {
        get
        {
            if (instances == null)
            {
                var copies = new Material[sharedMaterials.Length];
                for (int i = 0; i < copies.Length; i++)
                    copies[i] = new Material(sharedMaterials[i]) { Name = sharedMaterials[i].Name + " (Instance)" };
                instances = copies;
                sharedMaterials = copies;
            }
            return instances;
        }
    }

    public Material? Material => Materials.Length > 0 ? Materials[0] : null;

    /// <summary>True once <see cref="Materials"/> handed out copies.</summary>
    public bool HasMaterialInstances => instances != null;

    /// <summary>Bits matched against the rendering-layer mask of a draw.</summary>
    public uint RenderingLayerMask { get; set; } = 1;

    public int SortingLayerId { get; set; }

    public int SortingOrder { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>Kept out of every draw and shadow while set, though enabled (optimisation passes switch renderers this way).</summary>
    public bool ForceRenderingOff { get; set; }

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Set by culling: whether any camera saw the renderer in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space bounds.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The mesh drawn; one sub-mesh per material.</summary>
    internal abstract Mesh? DrawMesh { get; }

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    /// <summary>The bone rows of a renderer that skins in the vertex stage this frame; null for the others.</summary>
    internal virtual Vector4[]? SkinPalette(out int boneCount)
    {
        boneCount = 0;
        return null;
    }

    /// <summary>The object-to-world matrix of the draw (renderers whose mesh is already in world space give identity).</summary>
    internal virtual Matrix4x4 DrawMatrix => Transform.LocalToWorld;

    public void SetPropertyBlock(PropertyBlock? properties) => block = properties;

    /// <summary>Takes the shared materials and draw settings of <paramref name="from"/> (a live copy of an object).</summary>
    internal void CopyRendererSettings(Renderer from)
    {
        SharedMaterials = (Material[])from.SharedMaterials.Clone();
        RenderingLayerMask = from.RenderingLayerMask;
        SortingLayerId = from.SortingLayerId;
        SortingOrder = from.SortingOrder;
        CastShadows = from.CastShadows;
        ReceiveShadows = from.ReceiveShadows;
        ForceRenderingOff = from.ForceRenderingOff;
    }

    public PropertyBlock? GetPropertyBlock() => block;

    internal PropertySheet? BlockSheet => block is { IsEmpty: false } b ? b.Properties : null;

    protected sealed override void OnEnabled()
    {
        Sequence = RenderRegistry.NextSequence();
        RenderRegistry.Add(RenderRegistry.Renderers, this, ref RegistryIndex);
    }

    protected sealed override void OnDisabled() =>
        RenderRegistry.Remove(RenderRegistry.Renderers, this, ref RegistryIndex, static (r, i) => r.RegistryIndex = i);
}
