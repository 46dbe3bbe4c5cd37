/*
 * Steps ActorFadeout and LockRotation through fixed frames and checks what they leave on renderers
 * and transforms. A fade swaps materials or writes an alpha into the renderer's property block,
 * advances once per frame, and ends by calling back and restoring the actor's own look. The tests
 * pin the order of those last steps, what happens when one fade interrupts another, and how
 * unusable durations and throwing callbacks are handled. The engine is started and stopped around
 * each test.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>Fades on 0.1 s frames of scaled time, their callbacks and materials, and the yaw lock.</summary>
public sealed class ActorFadeoutTests : IDisposable
{
    const float Dt = 0.1f;

    /// <summary>
    /// Both materials use the same shader, so the tests tell them apart by reference and not by how
    /// they draw.
    /// </summary>
    readonly Material own = new(EngineShaders.Unlit) { Name = "Own" };
    readonly Material fade = new(EngineShaders.Unlit) { Name = "Fade" };

    public ActorFadeoutTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Everything is wired while the actor is inactive, so the component is first activated with
    /// its render list in place and the body already wearing its own material.
    /// </summary>
    ActorFadeout Actor(out MeshRenderer body)
    {
        var actor = new SceneObject("Actor");
        actor.SetActive(false);
        body = new SceneObject("Body").AddComponent<MeshRenderer>();
        body.Transform.SetParent(actor.Transform, false);
        body.Mesh = Mesh.CreateCube();
        body.SharedMaterial = own;
        var f = actor.AddComponent<ActorFadeout>();
        f.renderList = [new ActorFadeout.RenderItem { renderer = body, materal = fade }];
        actor.SetActive(true);
        return f;
    }

    /// <summary>
    /// The fade's alpha is the W of the main colour in the renderer's property block. The block
    /// must exist, so this is only for a renderer that a fade has touched.
    /// </summary>
    static float Alpha(Renderer r) => r.GetPropertyBlock()!.GetVector(ShaderProperty.MainColor).W;

    [Fact]
    public void A_fade_out_steps_its_alpha_down_each_frame_then_calls_back_once_on_the_actors_own_materials()
    {
        var f = Actor(out var body);
        HeadlessEngine.Step(1, Dt);
        int called = 0;
        Material? drawnAtCallback = null;
        f.Fadeout(1, () =>
        {
            called++;
            drawnAtCallback = body.SharedMaterial;
        });
        Assert.Same(fade, body.SharedMaterial);
        var alphas = new List<float>();
        // The limit of twelve frames makes a fade that never ends fail the test instead of looping
        // forever. No alpha is recorded in the frame of the callback, because by then it has been
        // reset to 1.
        for (int i = 0; i < 12 && called == 0; i++)
        {
            HeadlessEngine.Step(1, Dt);
            if (called == 0)
                alphas.Add(Alpha(body));
        }
        Assert.Equal(1, called);
        // The first frame still shows 1, then 0.9, 0.8 and so on. Ten additions of 0.1 as floats
        // may land just beside 1, so either nine or ten frames can come before the end.
        Assert.InRange(alphas.Count, 9, 10);
        for (int i = 0; i < 9; i++)
            Assert.Equal(1 - 0.1f * i, alphas[i], 3);
        // The caller hides or releases the actor in the callback, while it still wears the fade material.
        Assert.Same(fade, drawnAtCallback);
        Assert.Same(own, body.SharedMaterial);
        Assert.Equal(1f, Alpha(body));
        Assert.Equal(-1f, f.fadeout);
        HeadlessEngine.Step(5, Dt);
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Fadein finishes the running fade out inside the call: its callback runs, the own material
    /// returns and alpha drops to 0. The first frame still shows 0 and the second 0.1 / 0.5 = 0.2.
    /// </summary>
    [Fact]
    public void A_fade_in_during_a_fade_out_ends_the_fade_out_with_its_callback_and_fades_in_from_clear()
    {
        var f = Actor(out var body);
        HeadlessEngine.Step(1, Dt);
        var calls = new List<string>();
        f.Fadeout(1, () => calls.Add("out"));
        HeadlessEngine.Step(3, Dt);
        f.Fadein(0.5f, () => calls.Add("in"));
        Assert.Equal(["out"], calls);
        Assert.Same(own, body.SharedMaterial);
        Assert.Equal(0f, Alpha(body));
        HeadlessEngine.Step(1, Dt);
        Assert.Equal(0f, Alpha(body), 4);
        HeadlessEngine.Step(1, Dt);
        Assert.Equal(0.2f, Alpha(body), 3);
        HeadlessEngine.Step(5, Dt);
        Assert.Equal(["out", "in"], calls);
        Assert.Equal(1f, Alpha(body));

        // The same kind again replaces the callback without calling the first.
        f.Fadeout(1, () => calls.Add("first"));
        f.Fadeout(0.2f, () => calls.Add("second"));
        HeadlessEngine.Step(5, Dt);
        Assert.Equal(["out", "in", "second"], calls);
    }

    /// <summary>
    /// NaN is listed because every ordered comparison with it is false, so a plain test for zero or
    /// less would let it through. In each case the callback runs inside the call, and -1 marks both
    /// fades as idle.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_of_no_time_ends_at_once_with_its_callback(float time)
    {
        var f = Actor(out var body);
        HeadlessEngine.Step(1, Dt);
        int outs = 0, ins = 0;
        f.Fadeout(time, () => outs++);
        Assert.Equal(1, outs);
        Assert.Same(own, body.SharedMaterial);
        Assert.Equal(1f, Alpha(body));
        f.Fadein(time, () => ins++);
        Assert.Equal(1, ins);
        Assert.Equal(1f, Alpha(body));
        HeadlessEngine.Step(3, Dt);
        Assert.Equal((1, 1), (outs, ins));
        Assert.Equal((-1f, -1f), (f.fadeout, f.fadein));
    }

    /// <summary>
    /// The own material is restored after the callback, so an exception that escaped would leave
    /// the actor in its fade material. It must be caught and logged instead.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_fade_still_ends()
    {
        var f = Actor(out var body);
        HeadlessEngine.Step(1, Dt);
        using var log = new Core.LogCapture();
        f.Fadeout(0.1f, () => throw new InvalidOperationException("boom"));
        HeadlessEngine.Step(2, Dt);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        Assert.Same(own, body.SharedMaterial);
    }

    [Fact]
    public void The_yaw_lock_turns_by_the_offset_less_the_parents_yaw_in_degrees()
    {
        var parent = new SceneObject("Parent");
        var o = new SceneObject("Plate");
        o.Transform.SetParent(parent.Transform, false);
        var lockRotation = o.AddComponent<LockRotation>();
        o.Transform.Rotation = Mathf.FromEuler(10, 20, 30);
        // Until a parent transform is set, a frame must leave the rotation alone, pitch and roll
        // included.
        var untouched = o.Transform.Rotation;
        HeadlessEngine.Step(1, Dt);
        Assert.Equal(untouched, o.Transform.Rotation);

        lockRotation.SetParentTransform(parent.Transform);
        lockRotation.SetOffY(30);
        foreach (float yaw in new[] { 0f, 90f, 200f })
        {
            parent.Transform.Rotation = Mathf.FromEuler(0, yaw, 0);
            HeadlessEngine.Step(1, Dt);
            // The expected yaws are 30, -60 and -170 degrees, with pitch and roll gone. A
            // quaternion and its negative are the same rotation, hence the absolute dot product;
            // 0.9999 allows an error of about 1.6 degrees.
            var expected = Mathf.FromEuler(0, 30 - yaw, 0);
            Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.Rotation)) > 0.9999f, $"parent yaw {yaw}: {o.Transform.EulerAngles}");
        }
    }
}
