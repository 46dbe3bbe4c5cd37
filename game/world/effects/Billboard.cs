using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace brk;

/// <summary>
/// Turns its object to face a camera: the authored one each frame, and whichever camera is about to draw, before it
/// draws. With <see cref="Axis.up"/> it turns about the vertical only.
/// </summary>
public sealed class Billboard : Behaviour, IFrameHandler
{
    public enum Axis
    {
        up = 0,
        billboard = 1,
    }

    // Every running billboard, faced to each camera as it begins; one handler for all.
    static readonly List<Billboard> running = new();
    static bool hooked;

    [AuthoredField]
    internal Axis axis = Axis.up;

    [AuthoredField]
    internal Camera? cam;

    public Camera? Cam
    {
        get => cam;
        set => cam = value;
    }

    public Axis FacingAxis
    {
        get => axis;
        set => axis = value;
    }

    protected override void OnEnabled()
    {
        running.Add(this);
        if (!hooked)
        {
            hooked = true;
            RenderPipeline.CameraRenderingBegan += static (_, camera) => FaceAll(camera);
        }
    }

    protected override void OnDisabled() => running.Remove(this);

    public void OnFrame()
    {
        if (cam != null && Alive(cam))
            Face(cam);
    }

    static void FaceAll(Camera camera)
    {
        for (int i = 0; i < running.Count; i++)
            running[i].Face(camera);
    }

    void Face(Camera camera)
    {
        var f = camera.Transform.Forward;
        if (axis == Axis.up)
            f.Y = 0;
        float len = f.Length();
        f = len > 0.00001f ? f / len : Vector3.Zero;
        // Facing the camera: the object's forward points back along the camera's view.
        Transform.Rotation = Mathf.LookRotation(-f, Vector3.UnitY);
    }
}
