/*
 * Checks animation clips without an animator: SampleAnimation poses a hierarchy directly at a
 * given time, and Encode and Decode carry a clip to bytes and back. Walk builds the clip most
 * tests share, with curves for transforms, an active flag, a material colour and a renderer flag.
 * The payload tests compare poses after a round trip, then damage the bytes by hand and at random.
 * Damage must end in a decoded clip or a BundleFormatException and nothing else.
 */
using System.Numerics;
using CsCheck;
using Vexa;
using Vexa.Animation;
using Vexa.Assets;
using Vexa.Rendering;

namespace Engine.Tests.Animation;

public sealed class ClipTests : IDisposable
{
    public ClipTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// All curves run over one second, so a value at time t is easy to work out: body x is 2t, arm
    /// z rotation 90t and arm y scale 1 + 2t.
    /// </summary>
    static AnimationClip Walk()
    {
        var clip = new AnimationClip { Name = "walk", WrapMode = AnimationWrapMode.Loop };
        clip.SetCurves("Body", AnimatedProperty.Position, AnimationCurve.Linear(0, 0, 1, 2), AnimationCurve.Constant(0, 1, 1), AnimationCurve.Linear(0, 0, 1, -1));
        clip.SetCurve("Body/Arm", AnimatedProperty.EulerRotation, 2, AnimationCurve.Linear(0, 0, 1, 90));
        clip.SetCurve("Body/Arm", AnimatedProperty.Scale, 1, AnimationCurve.Linear(0, 1, 1, 3));
        // On/off values need steps, not slopes: the infinite outgoing slope holds 1 up to the key
        // at 0.5, where it drops to 0.
        clip.SetCurve("Body/Arm", AnimatedProperty.Active, 0, new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(0.5f, 0)));
        clip.SetCurve("Body", AnimatedProperty.MaterialColor, 0, AnimationCurve.Linear(0, 0, 1, 1), "_Color");
        clip.SetCurve("Body", AnimatedProperty.RendererEnabled, 0, new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(0.75f, 1)));
        return clip;
    }

    /// <summary>
    /// The arm switches off at 0.5 and the renderer on at 0.75, so the samples at 0.25 and 0.8 see
    /// both sides of each switch.
    /// </summary>
    [Fact]
    public void Sampling_poses_transforms_flags_and_renderer_properties_and_wraps_past_the_end()
    {
        var hero = MotionScene.Hero(out var body, out var arm);
        var renderer = body.SceneObject.AddComponent<MeshRenderer>();
        var clip = Walk();
        Assert.Equal(1f, clip.Length);

        clip.SampleAnimation(hero, 0.25f);
        Assert.Equal(new Vector3(0.5f, 1, -0.25f), body.LocalPosition);
        Assert.Equal(22.5f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(1.5f, arm.LocalScale.Y, 5);
        Assert.True(arm.SceneObject.ActiveSelf);
        Assert.False(renderer.Enabled);
        // The colour is read from the renderer's property block, which is where sampling puts it.
        Assert.Equal(0.25f, renderer.GetPropertyBlock()!.GetVector(Shader.PropertyId("_Color")).X, 5);

        // 2.8 s into a one-second loop is 0.8 s into the pass.
        clip.SampleAnimation(hero, 2.8f);
        Assert.Equal(1.6f, body.LocalPosition.X, 4);
        Assert.False(arm.SceneObject.ActiveSelf);
        Assert.True(renderer.Enabled);

        // Played once, it holds the last pose.
        clip.WrapMode = AnimationWrapMode.Once;
        // Time 7 is far past the end and is held at 1, which gives x = 2 and 90 degrees. In a loop
        // it would be back at the start.
        clip.SampleAnimation(hero, 7f);
        Assert.Equal(2f, body.LocalPosition.X, 5);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// The body has no "Tail" child and no renderer, so two of the three curves have no target. The
    /// third must still apply, and it changes y alone: x and z keep the 0 they had.
    /// </summary>
    [Fact]
    public void Paths_that_are_missing_below_the_root_are_left_out()
    {
        var hero = MotionScene.Hero(out var body, out _);
        var clip = new AnimationClip { Name = "odd" };
        clip.SetCurve("Body/Tail", AnimatedProperty.Position, 0, AnimationCurve.Constant(0, 1, 5));
        clip.SetCurve("Body", AnimatedProperty.MaterialFloat, 0, AnimationCurve.Constant(0, 1, 5), "_Alpha");
        clip.SetCurve("Body", AnimatedProperty.Position, 1, AnimationCurve.Constant(0, 1, 4));
        clip.SampleAnimation(hero, 0.5f);
        Assert.Equal(new Vector3(0, 4, 0), body.LocalPosition);
    }

    /// <summary>
    /// Poses are compared on two separate heroes, so the copy cannot pass by finding values the
    /// first clip left behind.
    /// </summary>
    [Fact]
    public void A_clip_round_trips_through_its_payload()
    {
        var clip = Walk();
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Step", StringParameter = "left", FloatParameter = 2, IntParameter = 3 });
        var copy = AnimationClip.Decode(clip.Encode());
        Assert.Equal(clip.CurveCount, copy.CurveCount);
        Assert.Equal(AnimationWrapMode.Loop, copy.WrapMode);
        var e = Assert.Single(copy.Events);
        Assert.Equal(("Step", "left", 2f, 3), (e.FunctionName, e.StringParameter, e.FloatParameter, e.IntParameter));
        var a = MotionScene.Hero(out var bodyA, out var armA);
        var b = MotionScene.Hero(out var bodyB, out var armB);
        clip.SampleAnimation(a, 0.3f);
        copy.SampleAnimation(b, 0.3f);
        // Compared exactly, without a tolerance, as keys must come back with the same bits.
        Assert.Equal(bodyA.LocalPosition, bodyB.LocalPosition);
        Assert.Equal(armA.LocalRotation, armB.LocalRotation);
    }

    /// <summary>
    /// Damages one field of a minimal clip at a time, so each refusal has a single cause.
    /// </summary>
    [Theory]
    [InlineData("nan key")]
    [InlineData("keys out of order")]
    [InlineData("unknown property")]
    [InlineData("channel out of range")]
    [InlineData("truncated")]
    public void A_damaged_payload_is_refused_with_a_reason(string damage)
    {
        var clip = new AnimationClip();
        clip.SetCurve("A", AnimatedProperty.Position, 0, new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)));
        var bytes = clip.Encode();
        // Header: version 1, length 4, rate 4, wrap 1, count 4; curve: path "A" (4 + 1), property, channel, material (4), pre, post, keys.
        int property = 1 + 4 + 4 + 1 + 4 + 5, keys = property + 2 + 4 + 2 + 4;
        // The sums above come to 19 for the property byte and 31 for the first key. They rest on
        // the one-letter path and the empty material name, so changing the clip or the payload
        // layout moves them.
        switch (damage)
        {
            // A key takes 16 bytes and starts with its time, so + 4 is the first key's value.
            case "nan key": BitConverter.TryWriteBytes(bytes.AsSpan(keys + 4), float.NaN); break;
            // + 16 is the time of the second key. At -3 it lies before the first key's 0.
            case "keys out of order": BitConverter.TryWriteBytes(bytes.AsSpan(keys + 16), -3f); break;
            case "unknown property": bytes[property] = 40; break;
            // Position has the channels 0 to 2, so 3 is the first one outside.
            case "channel out of range": bytes[property + 1] = 3; break;
            case "truncated": bytes = bytes[..^3]; break;
        }
        Assert.Throws<BundleFormatException>(() => AnimationClip.Decode(bytes));
    }

    /// <summary>
    /// The clip has several kinds of curve and an event, so random edits can land in many parts of
    /// the format.
    /// </summary>
    [Fact]
    public void Any_byte_damage_either_decodes_or_is_refused_as_a_bundle_fault()
    {
        var valid = Walk();
        valid.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "Hit" });
        var bytes = valid.Encode();
        // A sample overwrites one to eight bytes at random places. It works on a clone, because
        // the valid bytes are shared by all 2000 samples.
        Gen.Select(Gen.Int[0, bytes.Length - 1], Gen.Byte).Array[1, 8].Sample(edits =>
        {
            var copy = (byte[])bytes.Clone();
            foreach (var (at, value) in edits)
                copy[at] = value;
            try
            {
                AnimationClip.Decode(copy);
            }
            catch (BundleFormatException)
            {
            }
        }, iter: 2000);
    }
}
