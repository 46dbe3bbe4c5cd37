/*
 * Builds a material from the authored shader when enabled or validated, and RenderImage then blits
 * with it. The background colour is read at that build, so a later change of the camera's colour
 * shows only after another one.
 */
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Draws the UI camera's picture through one authored shader, every pass in turn, telling it the camera's background colour.</summary>
public sealed class UICameraPostEffect : Behaviour, ICameraImageEffect
{
    static readonly int cameraColorId = Shader.PropertyId("_CameraColor");

    public Shader? shader;
    Material? material;
    CommandBuffer? cmd;

    internal Material? Material => material;

    protected override void OnEnabled() => Rebuild();

    /// <summary>The editor changed the authored values.</summary>
    public void OnValidate() => Rebuild();

    protected override void OnDestroyed() => DestroyImmediate(material);

    /// <summary>
    /// Always replaces the old material; with no shader set none is made, and RenderImage just
    /// copies.
    /// </summary>
    void Rebuild()
    {
        var background = GetComponent<Camera>()?.BackgroundColor ?? Color.Black;
        if (material != null)
        {
            // Deferred destruction is for play mode; outside it the object is destroyed at once.
            if (Application.IsPlaying)
                Destroy(material);
            else
                DestroyImmediate(material);
            material = null;
        }
        if (shader == null)
            return;
        material = new Material(shader) { Name = shader.Name, HideFlags = HideFlags.DontSave };
        material.SetColor(cameraColorId, background);
    }

    public void RenderImage(RenderContext context, RenderTexture source, RenderTexture destination)
    {
        var c = cmd ??= new CommandBuffer("UICameraPostEffect");
        c.Clear();
        var m = material;
        if (m == null || !m.IsAlive)
            c.Blit(new TargetId(source), new TargetId(destination));
        else
            for (int p = 0; p < m.PassCount; p++)
                c.Blit(new TargetId(source), new TargetId(destination), m, p);
        context.Execute(c);
        c.Clear();
    }
}
