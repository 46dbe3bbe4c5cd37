using Glimr;
using Vexa;
using Vexa.Physics;
using Vexa.Rendering;

namespace Corvane;

/// <summary>
/// A trigger volume with fog values: while any collider is inside, the area is on the fog's stack. Enter and exit
/// arrive through the physics layer's trigger calls; an area disabled or destroyed while occupied leaves the stack.
/// </summary>
public sealed class AreaAtmosphere : Behaviour, ITriggerHandler
{
    public VerticalFog? verticalFog;
    public Color vfogColor = new(0.35f, 0.35f, 0.65f, 1f);
    public float vfogDensity = 0.5f;
    public float vfogStartHeight;
    public float vfogEndHeight = -5f;
    public float transmitTime = 0.5f;
    public int enterCount;
    public LinkedListNode<AreaAtmosphere>? node;

    public Color VFogColor => vfogColor;

    public float VFogDensity => vfogDensity;

    public float VFogStartHeight => vfogStartHeight;

    public float VFogEndHeight => vfogEndHeight;

    public float TransmitTime => transmitTime;

    protected override void OnFirstRun()
    {
        // The layer decides which colliders reach the trigger; a build without the layer keeps the object's own.
        int layer = GameLayers.AreaAtmosphere;
        if (layer >= 0)
            SceneObject.Layer = layer;
        if (verticalFog == null)
            verticalFog = Camera.MainCamera?.GetComponent<VerticalFog>();
    }

    /// <summary>A collider entered the trigger.</summary>
    public void OnTriggerEntered(Collider other)
    {
        enterCount++;
        if (enterCount == 1 && verticalFog != null)
            node = verticalFog.AddAreaAtmosphere(this);
    }

    public void OnTriggerStaying(Collider other)
    {
    }

    /// <summary>A collider left the trigger; extra exits never take the count below zero.</summary>
    public void OnTriggerLeft(Collider other)
    {
        if (enterCount > 0)
            enterCount--;
        if (enterCount == 0)
            Leave();
    }

    void Leave()
    {
        if (verticalFog != null && node != null)
            verticalFog.RemoveAreaAtmosphere(node);
        node = null;
    }

    protected override void OnDisabled()
    {
        // The physics layer reports no exits for a disabled trigger: what is inside counts as gone.
        enterCount = 0;
        Leave();
    }
}
