/*
 * Looks for the VerticalFog in the loaded scenes once, on the first run, and forwards this
 * camera's render calls to it. The fog's values and blending stay in that object, so both cameras
 * show the same state.
 */
using Vexa;
using Vexa.Rendering;

namespace Corvane;

/// <summary>Lets another camera publish the scene's single vertical fog around its own rendering.</summary>
public sealed class VerticalFogAttach : Behaviour, ICameraRenderHandler
{
    public VerticalFog? vertical_fog;

    protected override void OnFirstRun()
    {
        var found = new List<VerticalFog>();
        for (int s = 0; s < SceneManager.LoadedSceneCount; s++)
        {
            var scene = SceneManager.GetLoadedScene(s);
            for (int r = 0; r < scene.RootCount; r++)
                scene.GetRoot(r).GetComponentsInChildren(found, true);
        }
        // With several found, or none, vertical_fog keeps whatever it was set to before.
        if (found.Count > 1)
        {
            foreach (var f in found)
                Log.Error($"Single VerticalFog Expected! Multi In{f.SceneObject.Name}");
            return;
        }
        if (found.Count == 1)
            vertical_fog = found[0];
    }

    public void OnBeforeCameraRender(Camera camera)
    {
        if (vertical_fog != null && vertical_fog.IsActiveAndEnabled)
            vertical_fog.UpdateShaderSetting();
    }

    /// <summary>
    /// Forwarded even for an inactive fog, so the keyword never depends on the check made before
    /// the render.
    /// </summary>
    public void OnAfterCameraRender(Camera camera) => vertical_fog?.OnAfterCameraRender(camera);
}
