using Corvane;
using Vexa;

/// <summary>
/// Registers the world components for scenes and templates from bundles, under their class names with their authored
/// fields as declared (public fields and the marked private ones). Components without authored data register bare.
/// </summary>
public static class WorldComponentSerializers
{
    static int registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        ComponentSerializers.RegisterAuthored<MoveableObject>();
        ComponentSerializers.RegisterAuthored<CameraFollow>();
        ComponentSerializers.RegisterAuthored<CameraCullObj>();
        ComponentSerializers.RegisterAuthored<MinimapCamera>();
        ComponentSerializers.RegisterAuthored<TriggerCollider>();
        ComponentSerializers.RegisterAuthored<TriggerCollider2D>();
        ComponentSerializers.RegisterAuthored<Clickable>();
        ComponentSerializers.Register<ClickableObject>(nameof(ClickableObject));
        ComponentSerializers.Register<ClickManager>(nameof(ClickManager));
        ComponentSerializers.Register<FootprintMesh>(nameof(FootprintMesh));
        ComponentSerializers.RegisterAuthored<brk.Billboard>();
        ComponentSerializers.RegisterAuthored<AttachTransform>();
        ComponentSerializers.RegisterAuthored<FollowConstraint>();
        ComponentSerializers.RegisterAuthored<LookTarget>();
        ComponentSerializers.RegisterAuthored<LookAtConstraint>();
        ComponentSerializers.RegisterAuthored<RotateThis>();
        ComponentSerializers.RegisterAuthored<SelfRotate>();
        ComponentSerializers.RegisterAuthored<Fazhen>();
        ComponentSerializers.RegisterAuthored<DrawColorBoxColider>();
        ComponentSerializers.Register<SceneDriver>(nameof(SceneDriver));
        EffectSerializers.Register();
        ActorComponentSerializers.Register();
        PresentationSerializers.Register();
        ActorPartSerializers.Register();
        SceneStreamingSerializers.Register();
    }
}
