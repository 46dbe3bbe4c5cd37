/*
 * Takes one area through a visit in engine frames: the first step lets it pick up the fog on the
 * tagged camera, the trigger starts a blend to red, and destroying the area must leave the fog's
 * stack empty.
 */
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>An area finds the main camera's fog when it first runs, and the fog blends in the engine's frames.</summary>
public sealed class AreaAtmosphereTests : EngineTest
{
    [Fact]
    public void An_area_without_a_fog_takes_the_main_cameras_and_the_fog_blends_over_scaled_time()
    {
        var camObj = new SceneObject("cam") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var fog = camObj.AddComponent<VerticalFog>();
        var areaObj = new SceneObject("area");
        var area = areaObj.AddComponent<AreaAtmosphere>();
        area.vfogColor = Color.Red;
        area.transmitTime = 0.5f;
        var collider = new SceneObject("walker").AddComponent<Vexa.Physics.SphereCollider>();
        Step();
        Assert.Same(fog, area.verticalFog);
        area.OnTriggerEntered(collider);
        // These four steps must cover the whole transmitTime, since the colour is compared for
        // exact equality and a half-finished blend would fail.
        Step(4);
        Assert.Equal(Color.Red, fog.color);
        VexaObject.DestroyImmediate(areaObj);
        Assert.Empty(fog.atmosphereStack);
        VexaObject.DestroyImmediate(camObj);
        VexaObject.DestroyImmediate(collider.SceneObject);
    }
}
