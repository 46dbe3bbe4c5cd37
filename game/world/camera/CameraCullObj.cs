using Game;
using System.Numerics;
using Vexa;
using Vexa.Rendering;

/// <summary>
/// A decoration object kept alive only near the main camera and in front of it. It starts culled; the manager switches
/// it on and off. With an effect placeholder only that component is switched, otherwise the whole object.
/// </summary>
public sealed class CameraCullObj : Behaviour
{
    [AuthoredField]
    internal int cullDistance = 50;

    bool isCulled;
    GameObjectAttach? objAttach;

    public int CullDistance
    {
        get => cullDistance;
        set => cullDistance = value;
    }

    public bool IsCulled => isCulled;

    protected override void OnCreated()
    {
        objAttach = GetComponent<GameObjectAttach>();
        if (objAttach != null)
            objAttach.Enabled = false;
        else
            SceneObject.SetActive(false);
        isCulled = true;
        CameraCullObjMgr.Instance.AddCullObj(this);
    }

    protected override void OnDestroyed() => CameraCullObjMgr.Instance.RemoveCullObj(this);

    public void RefreshCullStatus()
    {
        var camera = Camera.MainCamera;
        if (camera == null)
            return;
        var ct = camera.Transform;
        var d = ct.Position - Transform.Position;
        long limit = (long)cullDistance * cullDistance;
        bool culled = d.LengthSquared() >= limit || Vector3.Dot(d, ct.Forward) > 0;
        SetIsCulled(culled);
    }

    public void SetIsCulled(bool culled)
    {
        if (culled == isCulled)
            return;
        isCulled = culled;
        if (objAttach != null && Alive(objAttach))
            objAttach.Enabled = !culled;
        else
            SceneObject.SetActive(!culled);
    }
}
