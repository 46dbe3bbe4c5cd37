using System.Numerics;
using Vexa;
using Vexa.Animation;

namespace Engine.Tests.Animation;

/// <summary>Small hierarchies and clips for the animation tests: a root "Hero" with "Body" and "Body/Arm".</summary>
static class MotionScene
{
    public static SceneObject Hero(out Transform body, out Transform arm)
    {
        var root = new SceneObject("Hero");
        var b = new SceneObject("Body");
        b.Transform.SetParent(root.Transform, false);
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        var a = new SceneObject("Arm");
        a.Transform.SetParent(b.Transform, false);
        body = b.Transform;
        arm = a.Transform;
        return root;
    }

    /// <summary>A clip that holds Body/Arm's local x at <paramref name="armX"/> for <paramref name="length"/> seconds.</summary>
    public static AnimationClip Clip(string name, float length, AnimationWrapMode wrap, float armX)
    {
        var clip = new AnimationClip { Name = name, WrapMode = wrap };
        clip.SetCurve("Body/Arm", AnimatedProperty.Position, 0, AnimationCurve.Constant(0, length, armX));
        clip.Length = length;
        return clip;
    }
}
