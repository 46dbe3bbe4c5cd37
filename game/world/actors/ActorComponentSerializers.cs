using Corvane;
using Vexa;
using Vexa.Animation;
using Vexa.Assets;

/// <summary>
/// Registers the actor components and the animator-event state behaviours for templates, scenes and controllers from
/// bundles. Parameter groups are authored as rows [name, type, value]: the type a parameter type's name or number.
/// </summary>
public static class ActorComponentSerializers
{
    static int registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        StateMachineBehaviours.Register<AnimatorStateBehaviour>();
        StateMachineBehaviours.Register<AnimatorTimelineBehaviour>();
        StateMachineBehaviours.Register<AnimatorResetBehaviour>();
        ComponentSerializers.Register<AnimatorEventDispatcher>(nameof(AnimatorEventDispatcher));
        ComponentSerializers.Register<PreserveAnimatorOnDisable>(nameof(PreserveAnimatorOnDisable));
        ComponentSerializers.Register<AnimatorParameterGroup>(nameof(AnimatorParameterGroup))
            .Field("animator", static (g, v, ctx) => g.animator = ctx.ResolveComponent<Animator>(v))
            .Field("activeOnInitialize", static (g, v) => g.activeOnInitialize = v.Kind == FieldKind.Bool ? v.Bool : v.Int != 0)
            .Field("parameters", static (g, v) => g.parameters = ReadParameters(v));
    }

    static AnimatorParameterGroup.Parameter[] ReadParameters(FieldValue v)
    {
        if (v.Kind != FieldKind.Array)
            return [];
        var result = new List<AnimatorParameterGroup.Parameter>(v.Items.Count);
        for (int i = 0; i < v.Items.Count; i++)
        {
            var row = v.Items[i];
            if (row.Kind == FieldKind.Array && row.Items.Count == 3 && row.Items[0].Kind == FieldKind.String
                && TryType(row.Items[1], out var type) && TryValue(type, row.Items[2], out var p))
            {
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
        return v.Kind == FieldKind.String && Enum.TryParse(v.String, ignoreCase: true, out type) && Enum.IsDefined(type);
    }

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
            case AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger when v.Kind is FieldKind.Bool or FieldKind.Int:
                p.BooleanValue = v.Kind == FieldKind.Bool ? v.Bool : v.Int != 0;
                return true;
            default:
                return false;
        }
    }
}
