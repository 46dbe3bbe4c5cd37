namespace Vexa.UI;

/// <summary>
/// Hits scene objects with colliders through a camera, so that pointer events reach them too. The physics layer plugs
/// in through <see cref="Caster"/>; without one it finds nothing.
/// </summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    static readonly List<PhysicsHit> scratch = new();

    public static IPhysicsRayCaster? Caster { get; set; }

    public IUICamera? Camera { get; set; }

    public int EventMask { get; set; } = -1;

    public float MaxDistance { get; set; } = 1000f;

    public override IUICamera? EventCamera => Camera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var caster = Caster;
        var cam = Camera;
        if (caster == null || cam == null || !cam.PixelRect.Contains(eventData.Position))
            return;
        scratch.Clear();
        caster.RaycastAll(cam.ScreenPointToRay(eventData.Position), MaxDistance, EventMask, scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var h = scratch[i];
            results.Add(new RaycastResult
            {
                SceneObject = h.SceneObject,
                Module = this,
                Distance = h.Distance,
                WorldPosition = h.Point,
                WorldNormal = h.Normal,
                ScreenPosition = eventData.Position,
                Index = results.Count,
            });
        }
        scratch.Clear();
    }
}
