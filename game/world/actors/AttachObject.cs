using System.Numerics;
using Corvane;
using Glimr;
using Vexa;
using Vexa.Particles;
using Vexa.Script;

/// <summary>
/// A weapon, wing or other object worn by an actor: each late frame it follows the transform it is attached to as a
/// child would, with an offset, turn and scale that the wearer's profession picks from the authored configs.
/// Script-bound: <see cref="SetAttached"/>, <see cref="CleanAttached"/>, <see cref="SetTransform"/> and
/// <see cref="IsRotationZero"/> only.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class AttachObject : Behaviour, ILateFrameHandler
{
    /// <summary>The placement of the object for one profession, in the attached transform's frame.</summary>
    public struct PhysiqueConfig
    {
        public int Prof;
        public Vector3 Position;

        /// <summary>Euler degrees.</summary>
        public Vector3 Rotation;

        public Vector3 Scale;
    }

    [AuthoredField]
    internal PhysiqueConfig[]? physiqueConfig;

    internal Transform? attached;
    internal Vector3 localPosition;
    internal Quaternion localRotation = Quaternion.Identity;
    internal Vector3 localScale = Vector3.One;

    [AuthoredField]
    internal bool isRotationZero;

    public bool IsRotationZero
    {
        get => isRotationZero;
        set => isRotationZero = value;
    }

    protected override void OnCreated()
    {
        var t = Transform;
        localPosition = t.LocalPosition;
        localRotation = t.LocalRotation;
        localScale = t.LocalScale;
        if (GetComponentInChildren<TrailRenderer>(includeInactive: true) != null)
            this.GetOrAddComponent<TrailRendererController>();
        EffectOrderGroup.RefreshRenderOrder(SceneObject);
    }

    /// <summary>Follows <paramref name="attached"/> from now on, on its layer unless that is the default one.</summary>
    public void SetAttached(Transform? attached)
    {
        this.attached = attached;
        if (attached == null || !Alive(attached))
            return;
        int layer = attached.SceneObject.Layer;
        if (layer != GameLayers.Default)
            SceneObject.SetLayerRecursively(layer);
    }

    public void CleanAttached() => attached = null;

    /// <summary>Takes the placement of the first config of <paramref name="prof"/>; no config leaves the object as it is.</summary>
    public void SetTransform(int prof)
    {
        var configs = physiqueConfig;
        if (configs == null)
            return;
        for (int i = 0; i < configs.Length; i++)
        {
            if (configs[i].Prof != prof)
                continue;
            var c = configs[i];
            var t = Transform;
            t.LocalPosition = c.Position;
            t.LocalRotation = Mathf.FromEuler(c.Rotation);
            t.LocalScale = c.Scale;
            localPosition = t.LocalPosition;
            localRotation = t.LocalRotation;
            localScale = t.LocalScale;
            return;
        }
    }

    /// <summary>A copy of the configs; none when there are none.</summary>
    [LuaHide]
    public PhysiqueConfig[]? GetPhysiqueConfig() => physiqueConfig == null ? null : (PhysiqueConfig[])physiqueConfig.Clone();

    /// <summary>Each own config takes the placement of the last given config of its profession; nothing is applied now.</summary>
    [LuaHide]
    public void ChangeTransformAllProf(PhysiqueConfig[]? configs)
    {
        var own = physiqueConfig;
        if (own == null || configs == null)
            return;
        for (int i = 0; i < own.Length; i++)
        {
            for (int j = configs.Length - 1; j >= 0; j--)
            {
                if (configs[j].Prof != own[i].Prof)
                    continue;
                own[i].Position = configs[j].Position;
                own[i].Rotation = configs[j].Rotation;
                own[i].Scale = configs[j].Scale;
                break;
            }
        }
    }

    void ILateFrameHandler.OnLateFrame()
    {
        var t = Transform;
        if (isRotationZero)
            t.Rotation = Quaternion.Identity;
        var a = attached;
        if (a == null || !Alive(a))
            return;
        var r = a.Rotation;
        t.SetPositionAndRotation(a.Position + Vector3.Transform(a.LossyScale * localPosition, r), r * localRotation);
    }
}
