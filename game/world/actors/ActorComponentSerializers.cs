/*
 * Ties authored field names to members of the actor components, so that data from bundles can fill
 * them. Register makes all the registrations in one pass, guarded by a static flag. Record arrays
 * and asset ids are handed to AuthoredRecords, and references to components are resolved through
 * the context. Only the rows of an AnimatorParameterGroup are decoded here: ReadParameters walks
 * them, TryType settles the type of a row, and TryValue then checks the value against that type.
 */
using Corvane;
using Vexa;
using Vexa.Animation;
using Vexa.Assets;

/// <summary>
/// Registers the actor components and the animator-event state behaviours for templates, scenes and controllers from
/// bundles. Parameter groups are authored as rows [name, type, value]: the type a parameter type's name or number.
/// Trigger, hurt and projectile arrays hold records of name, value pairs (<see cref="AuthoredRecords"/>).
/// </summary>
public static class ActorComponentSerializers
{
    /// <summary>
    /// An int used as a flag for Interlocked.Exchange: 0 before the first Register call, 1 from
    /// then on.
    /// </summary>
    static int registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        // The exchange sets the flag and returns its old value in one atomic step, so of several
        // callers just one sees 0 and goes on to register.
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        StateMachineBehaviours.Register<AnimatorStateBehaviour>();
        StateMachineBehaviours.Register<AnimatorTimelineBehaviour>();
        StateMachineBehaviours.Register<AnimatorResetBehaviour>();
        ComponentSerializers.Register<AnimatorEventDispatcher>(nameof(AnimatorEventDispatcher));
        ComponentSerializers.Register<PreserveAnimatorOnDisable>(nameof(PreserveAnimatorOnDisable));
        // This group has readers but no writers, unlike the two components below. The
        // activeOnInitialize flag may be authored as a bool or as a number, where 0 is false and
        // other whole numbers are true.
        ComponentSerializers.Register<AnimatorParameterGroup>(nameof(AnimatorParameterGroup))
            .Field("animator", static (g, v, ctx) => g.animator = ctx.ResolveComponent<Animator>(v))
            .Field("activeOnInitialize", static (g, v) => g.activeOnInitialize = v.Kind == FieldKind.Bool ? v.Bool : v.Int != 0)
            .Field("parameters", static (g, v) => g.parameters = ReadParameters(v));
        // Each field is named twice, once for writing and once for reading, and the two strings
        // must stay equal or a written value is not found again. That includes the spelling
        // beHurtEffecct, which is the key in the data.
        ComponentSerializers.Register<ActorController>(nameof(ActorController))
            .Writes("projectiles", static (c, ctx) => AuthoredRecords.Write(c.projectiles, ctx))
            .Writes("hurts", static (c, ctx) => AuthoredRecords.Write(c.hurts, ctx))
            .Writes("areaCollider", static (c, ctx) => ctx.Component(c.areaCollider))
            .Writes("beHurtEffecct", static (c, ctx) => AuthoredRecords.Write(c.beHurtEffecct))
            .Writes("beHurtPosition", static (c, ctx) => ctx.Component(c.beHurtPosition))
            .Writes("beHurtAttach", static (c, _) => FieldValue.Of(c.beHurtAttach))
            .Field("projectiles", static (c, v, ctx) => c.projectiles = AuthoredRecords.Read<ProjectileData>(v, ctx, "ActorController.projectiles"))
            .Field("hurts", static (c, v, ctx) => c.hurts = AuthoredRecords.Read<HurtData>(v, ctx, "ActorController.hurts"))
            .Field("areaCollider", static (c, v, ctx) => c.areaCollider = ctx.ResolveComponent<Vexa.Physics.Collider>(v))
            .Field("beHurtEffecct", static (c, v) => c.beHurtEffecct = AuthoredRecords.ReadAssetID(v, "ActorController.beHurtEffecct"))
            .Field("beHurtPosition", static (c, v, ctx) => c.beHurtPosition = ctx.ResolveComponent<Transform>(v))
            .Field("beHurtAttach", static (c, v) => c.beHurtAttach = v.Kind == FieldKind.Bool ? v.Bool : v.Int != 0);
        // The six trigger arrays follow the same pairing, so a new array needs both a Writes and a
        // Field entry. The last argument of Read names the component and field.
        ComponentSerializers.Register<ActorTriggers>(nameof(ActorTriggers))
            .Writes("effects", static (t, ctx) => AuthoredRecords.Write(t.effects, ctx))
            .Writes("halts", static (t, ctx) => AuthoredRecords.Write(t.halts, ctx))
            .Writes("sounds", static (t, ctx) => AuthoredRecords.Write(t.sounds, ctx))
            .Writes("cameraShakes", static (t, ctx) => AuthoredRecords.Write(t.cameraShakes, ctx))
            .Writes("cameraFOVs", static (t, ctx) => AuthoredRecords.Write(t.cameraFOVs, ctx))
            .Writes("footsteps", static (t, ctx) => AuthoredRecords.Write(t.footsteps, ctx))
            .Field("effects", static (t, v, ctx) => t.effects = AuthoredRecords.Read<ActorTriggerEffect>(v, ctx, "ActorTriggers.effects"))
            .Field("halts", static (t, v, ctx) => t.halts = AuthoredRecords.Read<ActorTriggerHalt>(v, ctx, "ActorTriggers.halts"))
            .Field("sounds", static (t, v, ctx) => t.sounds = AuthoredRecords.Read<ActorTriggerSound>(v, ctx, "ActorTriggers.sounds"))
            .Field("cameraShakes", static (t, v, ctx) => t.cameraShakes = AuthoredRecords.Read<ActorTriggerCameraShake>(v, ctx, "ActorTriggers.cameraShakes"))
            .Field("cameraFOVs", static (t, v, ctx) => t.cameraFOVs = AuthoredRecords.Read<ActorTriggerCameraFOV>(v, ctx, "ActorTriggers.cameraFOVs"))
            .Field("footsteps", static (t, v, ctx) => t.footsteps = AuthoredRecords.Read<ActorTriggerFootstep>(v, ctx, "ActorTriggers.footsteps"));
    }

    /// <summary>
    /// A value that is not an array gives an empty list. A bad row is skipped with a warning, not
    /// fatal, so the result can be shorter than the input: with three rows and a bad second one,
    /// the third ends up at index 1.
    /// </summary>
    static AnimatorParameterGroup.Parameter[] ReadParameters(FieldValue v)
    {
        if (v.Kind != FieldKind.Array)
            return [];
        var result = new List<AnimatorParameterGroup.Parameter>(v.Items.Count);
        for (int i = 0; i < v.Items.Count; i++)
        {
            var row = v.Items[i];
            // The order of these checks matters: the count is tested before the items are indexed,
            // and TryType must run before TryValue, which reads the value according to the type
            // found.
            if (row.Kind == FieldKind.Array && row.Items.Count == 3 && row.Items[0].Kind == FieldKind.String
                && TryType(row.Items[1], out var type) && TryValue(type, row.Items[2], out var p))
            {
                // TryValue fills in just the value, so name, hash and type are added here. The ID
                // is derived from the name and has to be computed again if the name changes.
                p.Name = row.Items[0].String!;
                p.ID = Animator.StringToHash(p.Name);
                p.ParameterType = type;
                result.Add(p);
            }
            else
            {
                Log.Warning($"[ActorComponentSerializers] AnimatorParameterGroup.parameters[{i}]: expected [name, type, value]");
            }
        }
        return result.ToArray();
    }

    static bool TryType(FieldValue v, out AnimatorControllerParameterType type)
    {
        type = default;
        if (v.Kind == FieldKind.Int && Enum.IsDefined(typeof(AnimatorControllerParameterType), (int)v.Int))
        {
            type = (AnimatorControllerParameterType)(int)v.Int;
            return true;
        }
        // TryParse also accepts digits in a string, even for a number that no member has, so
        // IsDefined is needed to turn those away. Case is ignored, so "float" and "Float" give the
        // same type.
        return v.Kind == FieldKind.String && Enum.TryParse(v.String, ignoreCase: true, out type) && Enum.IsDefined(type);
    }

    /// <summary>
    /// Sets the one member that fits the type and leaves the rest at default. A value of the wrong
    /// kind returns false, which makes the caller skip the row: 1.5 for an Int parameter is
    /// rejected, not rounded.
    /// </summary>
    static bool TryValue(AnimatorControllerParameterType type, FieldValue v, out AnimatorParameterGroup.Parameter p)
    {
        p = default;
        switch (type)
        {
            case AnimatorControllerParameterType.Float when v.Kind is FieldKind.Float or FieldKind.Int:
                p.FloatValue = (float)v.Float;
                return true;
            case AnimatorControllerParameterType.Int when v.Kind is FieldKind.Int:
                p.IntegerValue = (int)v.Int;
                return true;
            // Trigger shares BooleanValue with Bool, and a whole number counts as true unless it
            // is 0, so 2 gives true.
            case AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger when v.Kind is FieldKind.Bool or FieldKind.Int:
                p.BooleanValue = v.Kind == FieldKind.Bool ? v.Bool : v.Int != 0;
                return true;
            default:
                return false;
        }
    }
}
