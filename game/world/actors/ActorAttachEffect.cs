using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Script;

/// <summary>
/// Names an effect asset for one attach point of an actor. Playing and stopping do nothing in this client (nor does
/// enabling): the scripts place attached effects themselves.
/// Script-bound: <see cref="PlayEffect"/>, <see cref="StopEffect"/> and <see cref="EffectAsset"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class ActorAttachEffect : Behaviour
{
    [AuthoredField]
    internal AssetID effectAsset;

    [AuthoredField]
    internal Transform? attachTransform;

    [AuthoredField]
    internal Vector3 scale = Vector3.One;

    [LuaHide]
    public bool playOnAwake;

    internal SceneObject? effect;

    public AssetID EffectAsset
    {
        get => effectAsset;
        set => effectAsset = value;
    }

    public void PlayEffect()
    {
    }

    public void StopEffect()
    {
    }
}
