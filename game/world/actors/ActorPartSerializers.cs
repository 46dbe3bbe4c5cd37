using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Assets;
using Vexa.Rendering;

/// <summary>
/// Registers the actor's attachment, afterimage and fade components for templates and scenes from bundles. Authored
/// records are written as arrays: an attached object's profession configs as [prof, position, rotation, scale], a
/// fade's renderers as [renderer, fade material], a timeline override as [event name, normalized time]; an asset name
/// as an asset reference or [bundle, asset]. A live copy of a tree carries the value records as they are and the
/// fade's renderers as references into the copy.
/// </summary>
public static class ActorPartSerializers
{
    static int registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        ComponentSerializers.RegisterAuthored<ActorAttachment>();
        ComponentSerializers.RegisterAuthored<AttachObject>().Field("physiqueConfig", static (c, v, ctx) =>
        {
            if (Live(v, ctx, out AttachObject.PhysiqueConfig[]? live))
                c.physiqueConfig = live;
            else
                c.physiqueConfig = Records<AttachObject.PhysiqueConfig>(v, nameof(AttachObject), PhysiqueConfigOf);
        });
        ComponentSerializers.RegisterAuthored<ActorAttachEffect>().Field("effectAsset", static (c, v) =>
        {
            if (AssetIdOf(v) is { } id)
                c.effectAsset = id;
        });
        ComponentSerializers.RegisterAuthored<CharacterGhost>().Field("material", static (c, v, ctx) => c.material = MaterialOf(v, ctx));
        // A copy of a tree must point its fade at the copy's own renderers, so the records go out as references.
        ComponentSerializers.Register<ActorFadeout>(nameof(ActorFadeout))
            .Field("renderList", static (c, v, ctx) =>
                c.renderList = Records<ActorFadeout.RenderItem>(v, nameof(ActorFadeout), item => RenderItemOf(item, ctx)) ?? [])
            .Writes("renderList", static (c, ctx) =>
            {
                var items = new FieldValue[c.renderList.Length];
                for (int i = 0; i < items.Length; i++)
                    items[i] = FieldValue.Of([ctx.Component(c.renderList[i]?.renderer), ctx.Live(c.renderList[i]?.materal)]);
                return FieldValue.Of(items);
            });
        ComponentSerializers.RegisterAuthored<LockRotation>();
        ComponentSerializers.RegisterAuthored<AnimEffectDebuger>();
        ComponentSerializers.Register<AnimatorBoneOptimizer>(nameof(AnimatorBoneOptimizer));
        ComponentSerializers.RegisterAuthored<ActorTimelineEvent>().Field("eventTimes", static (c, v, ctx) =>
        {
            if (Live(v, ctx, out ActorTimelineEvent.EventTime[]? live))
                c.eventTimes = live ?? [];
            else
                c.eventTimes = Records<ActorTimelineEvent.EventTime>(v, nameof(ActorTimelineEvent), EventTimeOf) ?? [];
        });
    }

    /// <summary>A field copied from a live tree: its values are the objects themselves.</summary>
    static bool Live<T>(FieldValue v, SerializationContext ctx, out T? value) where T : class
    {
        value = null;
        if (v.LiveObject == null && !(v.Kind == FieldKind.Array && v.Items.Count > 0 && v.Items[0].LiveObject != null))
            return false;
        if (FieldConverter.TryConvert(v, typeof(T), ctx, out object? converted))
        {
            value = converted as T;
            return true;
        }
        return false;
    }

    /// <summary>Each array item made into a record; an item that is not one is skipped with a warning.</summary>
    static T[]? Records<T>(FieldValue v, string owner, Func<FieldValue, object?> make)
    {
        if (v.Kind == FieldKind.Null)
            return null;
        if (v.Kind != FieldKind.Array)
        {
            Log.Warning($"[ActorPartSerializers] {owner}: a list of records was expected, got {v}");
            return null;
        }
        var list = new List<T>(v.Items.Count);
        for (int i = 0; i < v.Items.Count; i++)
        {
            if (make(v.Items[i]) is T made)
                list.Add(made);
            else
                Log.Warning($"[ActorPartSerializers] {owner}: record {i} is not of the authored form: {v.Items[i]}");
        }
        return list.ToArray();
    }

    static object? PhysiqueConfigOf(FieldValue item)
    {
        if (item is not { Kind: FieldKind.Array, Items: [{ Kind: FieldKind.Int } prof, var p, var r, var s] }
            || !IsVector3(p) || !IsVector3(r) || !IsVector3(s) || prof.Int is < int.MinValue or > int.MaxValue)
            return null;
        return new AttachObject.PhysiqueConfig { Prof = (int)prof.Int, Position = p.Vector3, Rotation = r.Vector3, Scale = s.Vector3 };
    }

    static object? EventTimeOf(FieldValue item)
    {
        if (item is not { Kind: FieldKind.Array, Items: [{ Kind: FieldKind.String } name, { Kind: FieldKind.Int or FieldKind.Float } time] })
            return null;
        return new ActorTimelineEvent.EventTime { EventName = name.String!, NormalizedTime = (float)time.Float };
    }

    static bool IsVector3(FieldValue v) => v.Kind == FieldKind.Vector3 && float.IsFinite(v.Vector.X) && float.IsFinite(v.Vector.Y) && float.IsFinite(v.Vector.Z);

    static ActorFadeout.RenderItem? RenderItemOf(FieldValue item, SerializationContext ctx)
    {
        if (item is not { Kind: FieldKind.Array, Items: [var renderer, var fade] })
            return null;
        return new ActorFadeout.RenderItem { renderer = ctx.ResolveComponent<Renderer>(renderer), materal = MaterialOf(fade, ctx) };
    }

    static Material? MaterialOf(FieldValue v, SerializationContext ctx)
    {
        if (v.LiveObject is Material live)
            return live;
        return ctx.ResolveAsset<MaterialAsset>(v) is { } asset ? RuntimeAssets.MaterialOf(asset, ctx) : null;
    }

    static AssetID? AssetIdOf(FieldValue v)
    {
        if (v.LiveObject is AssetID live)
            return live;
        if (v.Kind == FieldKind.AssetRef)
            return new AssetID(v.Asset.Bundle, v.Asset.Asset);
        if (v is { Kind: FieldKind.Array, Items: [{ Kind: FieldKind.String } b, { Kind: FieldKind.String } a] })
            return new AssetID(b.String!, a.String!);
        return null;
    }
}
