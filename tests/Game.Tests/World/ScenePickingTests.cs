/*
 * Taps at screen points computed from world positions, so each test knows which ray it sends
 * through the camera. ClickManager offers the tap to clickable things along the ray and passes it
 * to the ground listeners if none takes it. The tests share the ground list, filled by the
 * listener added in the constructor, and the WalkFixture that supplies the world. Most call Tap
 * directly; the last injects touches and steps the engine so that the tap comes through input.
 */
using System.Numerics;
using Game.Tests.Bindings;
using Vexa;
using Vexa.Physics;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.World;

/// <summary>Taps through the scene camera: clickable things before walkable ground, reserved screen areas, real touches.</summary>
public sealed class ScenePickingTests : IDisposable
{
    readonly WalkFixture world = new();
    readonly Camera camera;
    readonly ClickManager clicks;
    readonly List<Vector3> ground = new();

    public ScenePickingTests()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // High and behind the origin, the camera looks forward and down, so its rays pass through
        // a thing and go on to the ground behind it.
        o.Transform.Position = new Vector3(0, 6, -10);
        o.Transform.LookAt(Vector3.Zero);
        camera = o.AddComponent<Camera>();
        clicks = o.AddComponent<ClickManager>();
        clicks.ListenClickGround(hit => ground.Add(hit.Point));
    }

    public void Dispose() => world.Dispose();

    /// <summary>A clickable thing: a root with the listener switch and a child collider on the layer "Clickable".</summary>
    static ClickableObject Npc(Vector3 at, Action? listener, bool owned = true)
    {
        var root = new SceneObject("Npc");
        root.Transform.Position = at;
        var thing = root.AddComponent<ClickableObject>();
        thing.SetClickListener(listener);
        var body = new SceneObject("Body") { Layer = WalkFixture.Clickable };
        body.Transform.SetParent(root.Transform, false);
        // Raised by half its height of 2, the box stands on the ground and reaches from 0 to 2 m
        // above the root.
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        // Inactive until Owner is set, so the link wakes with its owner known. With owned false it
        // wakes without one, which is the case of a link to be passed over.
        body.SetActive(false);
        var link = body.AddComponent<Clickable>();
        if (owned)
            link.Owner = thing;
        body.SetActive(true);
        return thing;
    }

    /// <summary>
    /// Drops the depth and keeps the pixel position, the form in which Tap takes its point.
    /// </summary>
    Vector2 ScreenOf(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_clickable_in_front_of_the_ground_takes_the_tap_and_the_ground_hears_the_rest()
    {
        int clicked = 0;
        Npc(new Vector3(0, 0, 0), () => clicked++);
        clicks.Tap(ScreenOf(new Vector3(0, 1, 0)));
        Assert.Equal(1, clicked);
        Assert.Empty(ground);

        // The thing is only 1 m wide about x = 0, so the ray to x = 3 misses it and the ground
        // reports the very point aimed at, within 1 cm.
        clicks.Tap(ScreenOf(new Vector3(3, 0, 2)));
        Assert.Equal(1, clicked);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 2), Assert.Single(ground)) < 0.01f);
    }

    [Fact]
    public void Unowned_links_are_passed_over_and_a_switched_off_thing_lets_the_tap_through()
    {
        int near = 0, far = 0;
        var front = Npc(new Vector3(0, 0, -2), () => near++, owned: false);
        var back = Npc(new Vector3(0, 0, 0), () => far++);
        // The ray through the front thing also meets the one behind it.
        var at = ScreenOf(new Vector3(0, 1, -2));
        // From (0, 6, -10) the ray falls 5 m for every 8 m forward, so it meets the rear box's
        // front face at z = -0.5 about 0.06 m above the ground, just before it would hit the
        // ground.
        clicks.Tap(at);
        Assert.Equal((0, 1), (near, far));

        // Switching off disables the collider itself, so the ray no longer finds the thing and
        // reaches the ground.
        back.SetClickable(false);
        Assert.False(back.GetComponentInChildren<BoxCollider>()!.Enabled);
        clicks.Tap(at);
        Assert.Equal((0, 1), (near, far));
        Assert.Single(ground);

        // A thing without a listener still swallows the tap.
        back.SetClickable(true);
        back.SetClickListener(null);
        clicks.Tap(at);
        Assert.Single(ground);
        Assert.NotNull(front);
    }

    [Fact]
    public void Taps_in_the_reserved_area_do_nothing()
    {
        var panel = new SceneObject("Panel").AddComponent<RectTransform>();
        // With both anchors at zero the offsets are plain screen coordinates: a square of 40 by 40
        // pixels around the tap. The second tap, 30 to the right, lies 10 outside its edge.
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        var at = ScreenOf(new Vector3(2, 0, 0));
        panel.OffsetMin = at - new Vector2(20, 20);
        panel.OffsetMax = at + new Vector2(20, 20);
        clicks.SetResearveArea(panel);
        clicks.Tap(at);
        Assert.Empty(ground);
        clicks.Tap(at + new Vector2(30, 0));
        Assert.Single(ground);
    }

    [Fact]
    public void A_real_touch_reaches_a_script_listener_through_the_gesture_recogniser()
    {
        using var lua = new LuaGame();
        // The function is kept in the global listener because a local ends with its chunk, and the
        // later chunk must pass the very same function to unsubscribe it.
        lua.Run("""
            taps = {}
            local function onGround(hit)
                taps[#taps + 1] = string.format("%.1f,%.1f", hit.Point.x, hit.Point.z)
            end
            ClickManager.Instance:ListenClickGround(onGround)
            listener = onGround
            """);
        var at = ScreenOf(new Vector3(-2, 0, 1));
        HeadlessEngine.Step(1);
        // Press and release are injected before separate steps, so that each is seen in a frame of
        // its own.
        Input.InjectTouch(new Touch { FingerId = 1, Position = at, Phase = TouchPhase.Began, TapCount = 1 });
        HeadlessEngine.Step(1);
        Input.InjectTouch(new Touch { FingerId = 1, Position = at, Phase = TouchPhase.Ended, TapCount = 1 });
        HeadlessEngine.Step(1);
        Assert.Equal("-2.0,1.0", lua.Eval("table.concat(taps, ';')"));
        Assert.Single(ground);

        // The same function unsubscribes what it subscribed.
        lua.Run("ClickManager.Instance:UnlistenClickGround(listener)");
        clicks.Tap(at);
        Assert.Equal("-2.0,1.0", lua.Eval("table.concat(taps, ';')"));
        // The C# listener still hears the tap, so only the script's subscription was removed.
        Assert.Equal(2, ground.Count);
    }
}
