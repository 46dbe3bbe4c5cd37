using Vexa.Rendering;

/// <summary>The material a grey text or image makes for itself, once, of the shader "UI/Rect-Grey".</summary>
static class RectGreyMaterial
{
    public static Material? Make(ref Material? material)
    {
        if (material is { IsAlive: true })
            return material;
        var shader = UIShaders.Find(UIShaders.RectGrey);
        material = shader != null ? new Material(shader) { Name = UIShaders.RectGrey } : null;
        return material;
    }
}
