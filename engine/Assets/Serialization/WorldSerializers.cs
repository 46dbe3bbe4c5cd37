/*
 * Builds the table that turns stored field values into property assignments on live components.
 * Register is the entry point: it names each component type and chains one setter per field, after
 * Collider, Collider2D or Renderer has added the fields a family shares. The setters are static
 * lambdas, so they capture nothing and work only from the component, the value and, where
 * references must be resolved, the context. Values with several written forms go through
 * converters such as Range, ColorRange, CurveOf and GradientOf, which choose by the value's kind
 * and item count.
 */
using System.Numerics;
using Vexa.Assets;
using Vexa.Particles;
using Vexa.Physics;
using Vexa.Rendering;

namespace Vexa;

/// <summary>
/// Component serializers of the engine's world layer: colliders, bodies (3D and 2D), particle systems and their
/// renderers, trails, lines and the camera shake, under their class names with lower-camel field names. Settings that
/// take a range are written as a number (constant), a 2-vector (random between), an array of 2-vectors (a curve of
/// time and value keys) or an array of two such arrays (random between two curves); a gradient is an array of
/// [time, colour] pairs; a colour setting is a colour, an array of two colours, or a gradient.
/// </summary>
internal static class WorldSerializers
{
    /// <summary>
    /// The type names mostly come from nameof, so renaming such a class also changes the name it is
    /// registered under, and data written with the old name no longer matches it. The field names
    /// are plain strings and do not follow a renamed property.
    /// </summary>
    public static void Register()
    {
        Collider(ComponentSerializers.Register<BoxCollider>(nameof(BoxCollider)))
            .Field("size", static (c, v) => c.Size = v.Vector3);
        Collider(ComponentSerializers.Register<SphereCollider>(nameof(SphereCollider)))
            .Field("radius", static (c, v) => c.Radius = F(v));
        // Enum numbers are clamped to the declared range before the cast, because C# casts any
        // integer to an enum without checking it: a direction of 7 becomes 2 and -1 becomes 0.
        Collider(ComponentSerializers.Register<CapsuleCollider>(nameof(CapsuleCollider)))
            .Field("radius", static (c, v) => c.Radius = F(v))
            .Field("height", static (c, v) => c.Height = F(v))
            .Field("direction", static (c, v) => c.Axis = (CapsuleAxis)Math.Clamp(v.Int, 0, 2));
        // The reference needs the context to be resolved. One that does not resolve to a MeshAsset
        // sets Mesh to null, so a previous mesh does not stay behind.
        Collider(ComponentSerializers.Register<MeshCollider>(nameof(MeshCollider)))
            .Field("mesh", static (c, v, ctx) => c.Mesh = ctx.ResolveAsset<MeshAsset>(v) is { } m ? RuntimeAssets.MeshOf(m) : null);
        // Locks is a set of flags, so it is masked rather than clamped: bits outside BodyLocks.All
        // are dropped and the others keep their meaning, where clamping could turn one combination
        // into another.
        ComponentSerializers.Register<Physics.RigidBody>("RigidBody")
            .Field("mass", static (b, v) => b.Mass = F(v))
            .Field("drag", static (b, v) => b.Drag = F(v))
            .Field("angularDrag", static (b, v) => b.AngularDrag = F(v))
            .Field("useGravity", static (b, v) => b.UseGravity = v.Bool)
            .Field("isKinematic", static (b, v) => b.IsKinematic = v.Bool)
            .Field("interpolate", static (b, v) => b.Interpolate = v.Bool)
            .Field("freezeRotation", static (b, v) => b.FreezeRotation = v.Bool)
            .Field("locks", static (b, v) => b.Locks = (BodyLocks)(v.Int & (long)BodyLocks.All));

        Collider2D(ComponentSerializers.Register<BoxCollider2D>(nameof(BoxCollider2D)))
            .Field("size", static (c, v) => c.Size = v.Vector2);
        Collider2D(ComponentSerializers.Register<CircleCollider2D>(nameof(CircleCollider2D)))
            .Field("radius", static (c, v) => c.Radius = F(v));
        Collider2D(ComponentSerializers.Register<CapsuleCollider2D>(nameof(CapsuleCollider2D)))
            .Field("size", static (c, v) => c.Size = v.Vector2);
        ComponentSerializers.Register<RigidBody2D>(nameof(RigidBody2D))
            .Field("kind", static (b, v) => b.Kind = (BodyKind2D)Math.Clamp(v.Int, 0, 2))
            .Field("gravityScale", static (b, v) => b.GravityScale = F(v));

        // Counts are clamped before they are narrowed to int, so an oversized number ends at the
        // limit instead of wrapping. Sheet tiles and cycles start at 1, which keeps zero out of
        // the sheet layout. The seed is cast without a clamp because every bit pattern is usable:
        // -1 becomes 4294967295.
        ComponentSerializers.Register<ParticleSystem>(nameof(ParticleSystem))
            .Field("duration", static (p, v) => p.Duration = F(v))
            .Field("looping", static (p, v) => p.Looping = v.Bool)
            .Field("prewarm", static (p, v) => p.Prewarm = v.Bool)
            .Field("startDelay", static (p, v) => p.StartDelay = Range(v))
            .Field("startLifetime", static (p, v) => p.StartLifetime = Range(v))
            .Field("startSpeed", static (p, v) => p.StartSpeed = Range(v))
            .Field("startSize", static (p, v) => p.StartSize = Range(v))
            .Field("startRotation", static (p, v) => p.StartRotation = Range(v))
            .Field("rotationSpeed", static (p, v) => p.RotationSpeed = Range(v))
            .Field("startColor", static (p, v) => p.StartColor = ColorRange(v))
            .Field("gravityModifier", static (p, v) => p.GravityModifier = F(v))
            .Field("simulationSpace", static (p, v) => p.SimulationSpace = (SimulationSpace)Math.Clamp(v.Int, 0, 1))
            .Field("simulationSpeed", static (p, v) => p.SimulationSpeed = F(v))
            .Field("useUnscaledTime", static (p, v) => p.UseUnscaledTime = v.Bool)
            .Field("maxParticles", static (p, v) => p.MaxParticles = (int)Math.Clamp(v.Int, 0, 100_000))
            .Field("playOnEnable", static (p, v) => p.PlayOnEnable = v.Bool)
            .Field("culling", static (p, v) => p.Culling = (ParticleCulling)Math.Clamp(v.Int, 0, 3))
            .Field("seed", static (p, v) => p.Seed = (uint)v.Int)
            .Field("autoSeed", static (p, v) => p.AutoSeed = v.Bool)
            .Field("emission", static (p, v) => p.EmissionEnabled = v.Bool)
            .Field("rateOverTime", static (p, v) => p.RateOverTime = Range(v))
            .Field("bursts", static (p, v) => Bursts(p, v))
            .Field("shape", static (p, v) => p.Shape = (EmitterShape)Math.Clamp(v.Int, 0, 4))
            .Field("shapeAngle", static (p, v) => p.ShapeAngle = F(v))
            .Field("shapeRadius", static (p, v) => p.ShapeRadius = F(v))
            .Field("shapeBoxSize", static (p, v) => p.ShapeBoxSize = v.Vector3)
            .Field("colorOverLifetime", static (p, v) => p.ColorOverLifetime = GradientOf(v))
            .Field("sizeOverLifetime", static (p, v) => p.SizeOverLifetime = CurveOf(v))
            .Field("sheetTilesX", static (p, v) => p.SheetTilesX = (int)Math.Clamp(v.Int, 1, 64))
            .Field("sheetTilesY", static (p, v) => p.SheetTilesY = (int)Math.Clamp(v.Int, 1, 64))
            .Field("sheetCycles", static (p, v) => p.SheetCycles = (int)Math.Clamp(v.Int, 1, 64))
            .Field("sheetFrameOverLifetime", static (p, v) => p.SheetFrameOverLifetime = CurveOf(v))
            .Copies(static (from, to) => to.CopySettings(from));
        Renderer(ComponentSerializers.Register<ParticleSystemRenderer>(nameof(ParticleSystemRenderer)))
            .Field("renderMode", static (r, v) => r.RenderMode = (ParticleRenderMode)Math.Clamp(v.Int, 0, 1))
            .Field("velocityScale", static (r, v) => r.VelocityScale = F(v))
            .Field("lengthScale", static (r, v) => r.LengthScale = F(v))
            .Copies(static (from, to) =>
            {
                // The shared renderer settings are copied first, then the three fields that are
                // registered only for this type. A new field of this renderer has to be added to
                // this list too, unless CopyRendererSettings covers it.
                to.CopyRendererSettings(from);
                to.RenderMode = from.RenderMode;
                to.VelocityScale = from.VelocityScale;
                to.LengthScale = from.LengthScale;
            });
        Renderer(ComponentSerializers.Register<TrailRenderer>(nameof(TrailRenderer)))
            .Field("time", static (r, v) => r.Time = F(v))
            .Field("minVertexDistance", static (r, v) => r.MinVertexDistance = F(v))
            .Field("widthMultiplier", static (r, v) => r.WidthMultiplier = F(v))
            .Field("widthCurve", static (r, v) => r.WidthCurve = CurveOf(v))
            .Field("colorGradient", static (r, v) => r.ColorGradient = GradientOf(v))
            .Field("emitting", static (r, v) => r.Emitting = v.Bool);
        Renderer(ComponentSerializers.Register<LineRenderer>(nameof(LineRenderer)))
            .Field("positions", static (r, v) => Positions(r, v))
            .Field("useWorldSpace", static (r, v) => r.UseWorldSpace = v.Bool)
            .Field("loop", static (r, v) => r.Loop = v.Bool)
            .Field("startWidth", static (r, v) => r.StartWidth = F(v))
            .Field("endWidth", static (r, v) => r.EndWidth = F(v))
            .Field("startColor", static (r, v) => r.StartColor = ColorOf(v))
            .Field("endColor", static (r, v) => r.EndColor = ColorOf(v))
            .Field("widthCurve", static (r, v) => r.WidthCurve = CurveOf(v))
            .Field("colorGradient", static (r, v) => r.ColorGradient = GradientOf(v));
        ComponentSerializers.Register<CameraShake>(nameof(CameraShake))
            .Field("cameras", static (s, v, ctx) => Cameras(s, v, ctx))
            .Field("numberOfShakes", static (s, v) => s.NumberOfShakes = (int)Math.Clamp(v.Int, 0, 1000))
            .Field("distance", static (s, v) => s.Distance = F(v))
            .Field("rotationStrength", static (s, v) => s.RotationStrength = F(v))
            .Field("speed", static (s, v) => s.Speed = F(v))
            .Field("decay", static (s, v) => s.Decay = F(v));
    }

    /// <summary>
    /// Generic over the concrete collider so that the returned serializer still has that type, and
    /// the caller can chain fields such as size or radius that the base class does not know.
    /// </summary>
    static ComponentSerializer<T> Collider<T>(ComponentSerializer<T> s) where T : Physics.Collider => s
        .Field("isTrigger", static (c, v) => c.IsTrigger = v.Bool)
        .Field("center", static (c, v) => c.Center = v.Vector3)
        .Field("material", static (c, v) => c.Material = MaterialOf(v));

    static ComponentSerializer<T> Collider2D<T>(ComponentSerializer<T> s) where T : Physics.Collider2D => s
        .Field("isTrigger", static (c, v) => c.IsTrigger = v.Bool)
        .Field("offset", static (c, v) => c.Offset = v.Vector2);

    /// <summary>
    /// The sorting order is held to the 16-bit range, so 40000 becomes 32767. The layer mask is
    /// cast bit for bit instead, so -1 sets all 32 bits.
    /// </summary>
    static ComponentSerializer<T> Renderer<T>(ComponentSerializer<T> s) where T : Rendering.Renderer => s
        .Field("sortingOrder", static (r, v) => r.SortingOrder = (int)Math.Clamp(v.Int, short.MinValue, short.MaxValue))
        .Field("renderingLayerMask", static (r, v) => r.RenderingLayerMask = (uint)v.Int);

    static float F(FieldValue v) => (float)v.Float;

    /// <summary>
    /// Only a colour or a 4-vector carries its own alpha. Other kinds get 1, so a colour written as
    /// three numbers is opaque rather than taking whatever W holds.
    /// </summary>
    static Color ColorOf(FieldValue v) => new(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Kind == FieldKind.Color || v.Kind == FieldKind.Vector4 ? v.Vector.W : 1);

    /// <summary>A surface: [dynamic friction, static friction, bounce, friction combine, bounce combine].</summary>
    static PhysicsMaterial? MaterialOf(FieldValue v)
    {
        // The first three numbers are required. Anything shorter, or not an array, gives null and
        // so clears the collider's material.
        if (v.Kind != FieldKind.Array || v.Items.Count < 3)
            return null;
        var m = new PhysicsMaterial
        {
            DynamicFriction = F(v.Items[0]),
            StaticFriction = F(v.Items[1]),
            Bounciness = F(v.Items[2]),
        };
        // The combine modes are optional and checked one by one, so a shorter array leaves
        // PhysicsMaterial's own default for each missing mode.
        if (v.Items.Count > 3)
            m.FrictionCombine = (CombineMode)Math.Clamp(v.Items[3].Int, 0, 3);
        if (v.Items.Count > 4)
            m.BounceCombine = (CombineMode)Math.Clamp(v.Items[4].Int, 0, 3);
        return m;
    }

    /// <summary>
    /// The order of the cases matters: the two-curve form is also an array, so it must be tested
    /// before the single curve.
    /// </summary>
    static RangeCurve Range(FieldValue v)
    {
        switch (v.Kind)
        {
            case FieldKind.Vector2:
                return RangeCurve.Between(v.Vector.X, v.Vector.Y);
            // Two items alone do not settle it, since a curve with two keys also has two. The
            // first item's kind decides: [[0,1],[1,0]] read as 2-vectors is one curve, while two
            // arrays of such vectors are a minimum and a maximum curve.
            case FieldKind.Array when v.Items.Count == 2 && v.Items[0].Kind == FieldKind.Array:
                return new RangeCurve { Mode = RangeMode.TwoCurves, MinCurve = CurveOf(v.Items[0]), MaxCurve = CurveOf(v.Items[1]) };
            case FieldKind.Array:
                // CurveOf gives null for an empty array, which becomes a constant 0 here.
                return RangeCurve.Of(CurveOf(v) ?? Curve.Constant(0));
            default:
                return new RangeCurve(F(v));
        }
    }

    static RangeColor ColorRange(FieldValue v)
    {
        if (v.Kind != FieldKind.Array)
            return new RangeColor(ColorOf(v));
        // Two bare colours mean a random pick between them. A gradient of two [time, colour] pairs
        // also has two items, but its first item is an array, so it falls through to the gradient
        // below.
        if (v.Items.Count == 2 && v.Items[0].Kind is FieldKind.Color or FieldKind.Vector4)
            return RangeColor.Between(ColorOf(v.Items[0]), ColorOf(v.Items[1]));
        return RangeColor.Of(GradientOf(v) ?? new Gradient());
    }

    /// <summary>
    /// Returns null for an empty array or another kind, which the optional curve properties receive
    /// as it is; Range replaces it for a single curve.
    /// </summary>
    static Curve? CurveOf(FieldValue v)
    {
        if (v.Kind != FieldKind.Array || v.Items.Count == 0)
            return null;
        // The limit applies before sorting, so a longer list keeps its first 256 keys as written,
        // not the 256 earliest in time.
        int n = Math.Min(v.Items.Count, 256);
        var keys = new CurveKey[n];
        for (int i = 0; i < n; i++)
            keys[i] = new CurveKey(v.Items[i].Vector.X, v.Items[i].Vector.Y);
        // The slopes below are taken between array neighbours, so the keys must be in time order
        // first.
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        // Straight lines between keys: each key's slopes point at its neighbours.
        for (int i = 0; i < n; i++)
        {
            // For keys (0,0), (1,2), (3,0) the middle key gets an in slope of 2 and an out slope
            // of (0-2)/(3-1) = -1. The outer ends have no neighbour and stay flat at 0.
            float inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0;
            float outSlope = i < n - 1 ? Slope(keys[i], keys[i + 1]) : 0;
            keys[i].InSlope = inSlope;
            keys[i].OutSlope = outSlope;
        }
        return new Curve(keys);
    }

    /// <summary>
    /// Two keys at the same time give 0 instead of a division by zero.
    /// </summary>
    static float Slope(in CurveKey a, in CurveKey b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0;

    static Gradient? GradientOf(FieldValue v)
    {
        if (v.Kind != FieldKind.Array || v.Items.Count == 0)
            return null;
        int n = Math.Min(v.Items.Count, 64);
        var colors = new (float, Color)[n];
        var alphas = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            var key = v.Items[i];
            // A key without its own time is spaced evenly by index: three bare colours land at 0,
            // 0.5 and 1. Math.Max keeps a single key from dividing by zero and puts it at 0.
            float t = key.Kind == FieldKind.Array && key.Items.Count > 0 ? F(key.Items[0]) : (float)i / Math.Max(1, n - 1);
            var c = key.Kind == FieldKind.Array && key.Items.Count > 1 ? ColorOf(key.Items[1]) : ColorOf(key);
            colors[i] = (t, c);
            // Gradient takes colour and alpha as separate key lists, so each stored key feeds both
            // at the same time.
            alphas[i] = (t, c.A);
        }
        return new Gradient(colors, alphas);
    }

    /// <summary>Bursts as 4-vectors: time, count, cycles, interval.</summary>
    static void Bursts(ParticleSystem p, FieldValue v)
    {
        // Cleared before the kind check, so a value that is not an array leaves the system without
        // bursts.
        p.Bursts.Clear();
        if (v.Kind != FieldKind.Array)
            return;
        for (int i = 0; i < v.Items.Count && i < 64; i++)
        {
            var b = v.Items[i].Vector;
            // The casts drop fractions, so a count of 2.9 gives 2. Cycles are raised to at least
            // 1, while time and interval pass through unchanged.
            p.Bursts.Add(new ParticleBurst(b.X, (int)Math.Clamp(b.Y, 0, 100_000), (int)Math.Clamp(b.Z, 1, 1000), b.W));
        }
    }

    /// <summary>
    /// Unlike Bursts, a value that is not an array leaves the current points alone; an empty array
    /// sets zero points. Points after the first 10,000 are ignored.
    /// </summary>
    static void Positions(LineRenderer r, FieldValue v)
    {
        if (v.Kind != FieldKind.Array)
            return;
        int n = Math.Min(v.Items.Count, 10_000);
        var points = new Vector3[n];
        for (int i = 0; i < n; i++)
            points[i] = v.Items[i].Vector3;
        r.SetPositions(points);
    }

    static void Cameras(CameraShake s, FieldValue v, SerializationContext ctx)
    {
        s.Cameras.Clear();
        if (v.Kind != FieldKind.Array)
            return;
        // Entries that do not resolve to a Camera are skipped, so the list can be shorter than the
        // stored array and its indices need not match.
        foreach (var item in v.Items)
            if (ctx.ResolveComponent<Camera>(item) is { } cam)
                s.Cameras.Add(cam);
    }
}
