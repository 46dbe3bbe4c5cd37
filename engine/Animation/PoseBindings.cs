using System.Numerics;
using Vexa.Rendering;

namespace Vexa.Animation;

/// <summary>
/// The properties that a set of clips drives below one root, resolved once to their targets, with a flat float pose
/// per evaluation: players sample clips into poses, blend poses and write the result in one pass. Properties that no
/// playing clip animates take the values they had when bound.
/// </summary>
internal sealed class PoseBindings
{
    internal enum SlotKind : byte
    {
        Position,
        Rotation,
        Scale,
        Active,
        RendererEnabled,
        MaterialFloat,
        MaterialColor,
        MaterialVector,
    }

    internal struct Slot
    {
        public SlotKind Kind;
        public int Offset;
        public int Width;
        public Transform? Transform;
        public SceneObject? Object;
        public Renderer? Renderer;
        public int PropertyId;
        public string Path;
    }

    /// <summary>A clip's curve groups pointed at this set's slots.</summary>
    internal sealed class ClipMap
    {
        public required AnimationClip Clip;
        public required ClipCurveGroup[] Groups;
        /// <summary>Slot of each group, -1 when its path is not below the root.</summary>
        public required int[] GroupSlot;
        /// <summary>Per slot: the clip animates it.</summary>
        public required bool[] Animates;
        public required int[] RotationSlots;
        public required int[] EulerSlots;
        public required Vector3[] EulerDefaults;
    }

    readonly record struct SlotKey(string Path, SlotKind Kind, int PropertyId);

    readonly SceneObject root;
    readonly List<AnimationClip> clips = new();
    readonly Dictionary<AnimationClip, ClipMap> maps = new(ReferenceEqualityComparer.Instance);
    Slot[] slots = [];
    float[] defaults = [];
    readonly float[] euler = new float[3];

    public PoseBindings(SceneObject root) => this.root = root;

    public SceneObject Root => root;

    public int SlotCount => slots.Length;

    public int FloatCount => defaults.Length;

    public ReadOnlySpan<Slot> Slots => slots;

    /// <summary>Adds a clip whose properties are bound at the next <see cref="Build"/>.</summary>
    public void Add(AnimationClip? clip)
    {
        if (clip != null && clip.IsAlive && !clips.Contains(clip))
            clips.Add(clip);
    }

    public bool Contains(AnimationClip clip) => maps.ContainsKey(clip);

    /// <summary>
    /// Resolves every added clip's paths and captures the current values as the defaults; properties that
    /// <paramref name="previous"/> bound keep the defaults it had (the pose may have moved since).
    /// </summary>
    public void Build(PoseBindings? previous = null)
    {
        var index = new Dictionary<SlotKey, int>();
        var list = new List<Slot>();
        int floats = 0;
        maps.Clear();
        foreach (var clip in clips)
        {
            var groups = clip.Groups;
            var groupSlot = new int[groups.Length];
            for (int g = 0; g < groups.Length; g++)
            {
                var group = groups[g];
                var kind = KindOf(group.Property);
                int propertyId = group.MaterialProperty != null ? ShaderProperties.ToId(group.MaterialProperty) : 0;
                var key = new SlotKey(group.Path, kind, propertyId);
                if (!index.TryGetValue(key, out int s))
                {
                    s = -1;
                    var target = group.Path.Length == 0 ? root.Transform : root.Transform.Find(group.Path);
                    Renderer? renderer = target?.SceneObject.GetComponent<Renderer>();
                    bool needsRenderer = kind >= SlotKind.RendererEnabled;
                    if (target != null && (!needsRenderer || renderer != null))
                    {
                        int width = Width(kind);
                        list.Add(new Slot
                        {
                            Kind = kind, Offset = floats, Width = width, Transform = target, Object = target.SceneObject,
                            Renderer = renderer, PropertyId = propertyId, Path = group.Path,
                        });
                        s = list.Count - 1;
                        floats += width;
                    }
                    index[key] = s;
                }
                groupSlot[g] = s;
            }
            maps[clip] = new ClipMap
            {
                Clip = clip, Groups = groups, GroupSlot = groupSlot, Animates = [], RotationSlots = [], EulerSlots = [], EulerDefaults = [],
            };
        }
        slots = list.ToArray();
        defaults = new float[floats];
        CaptureDefaults();
        if (previous != null)
            KeepDefaults(previous);
        foreach (var map in maps.Values)
            Complete(map);
    }

    void KeepDefaults(PoseBindings previous)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            ref readonly var s = ref slots[i];
            foreach (ref readonly var p in previous.slots.AsSpan())
            {
                if (p.Kind == s.Kind && p.PropertyId == s.PropertyId && ReferenceEquals(p.Transform, s.Transform))
                {
                    previous.defaults.AsSpan(p.Offset, p.Width).CopyTo(defaults.AsSpan(s.Offset, s.Width));
                    break;
                }
            }
        }
    }

    void Complete(ClipMap map)
    {
        var animates = new bool[slots.Length];
        var rotations = new List<int>();
        var eulers = new List<int>();
        for (int g = 0; g < map.Groups.Length; g++)
        {
            int s = map.GroupSlot[g];
            if (s < 0)
                continue;
            animates[s] = true;
            var target = map.Groups[g].Property == AnimatedProperty.EulerRotation ? eulers : slots[s].Kind == SlotKind.Rotation ? rotations : null;
            if (target != null && !target.Contains(s))
                target.Add(s);
        }
        var eulerDefaults = new Vector3[eulers.Count];
        for (int i = 0; i < eulers.Count; i++)
        {
            int o = slots[eulers[i]].Offset;
            eulerDefaults[i] = Mathf.ToEuler(new Quaternion(defaults[o], defaults[o + 1], defaults[o + 2], defaults[o + 3]));
        }
        map.Animates = animates;
        map.RotationSlots = rotations.ToArray();
        map.EulerSlots = eulers.ToArray();
        map.EulerDefaults = eulerDefaults;
    }

    /// <summary>The map of a clip; an unbound clip (added after the last build) answers null.</summary>
    public ClipMap? MapOf(AnimationClip? clip) => clip != null && maps.TryGetValue(clip, out var m) ? m : null;

    public float[] NewPose()
    {
        var pose = new float[defaults.Length];
        ResetToDefaults(pose);
        return pose;
    }

    public void ResetToDefaults(float[] pose) => defaults.AsSpan().CopyTo(pose);

    /// <summary>Reads the targets' current values as the values of properties no clip animates.</summary>
    public void CaptureDefaults()
    {
        for (int i = 0; i < slots.Length; i++)
            Read(in slots[i], defaults.AsSpan(slots[i].Offset, slots[i].Width));
    }

    static void Read(in Slot s, Span<float> v)
    {
        var t = s.Transform!;
        switch (s.Kind)
        {
            case SlotKind.Position:
                Put(v, t.LocalPosition);
                break;
            case SlotKind.Rotation:
                var q = t.LocalRotation;
                v[0] = q.X; v[1] = q.Y; v[2] = q.Z; v[3] = q.W;
                break;
            case SlotKind.Scale:
                Put(v, t.LocalScale);
                break;
            case SlotKind.Active:
                v[0] = s.Object!.ActiveSelf ? 1 : 0;
                break;
            case SlotKind.RendererEnabled:
                v[0] = s.Renderer!.Enabled ? 1 : 0;
                break;
            default:
                var r = s.Renderer!;
                var block = r.GetPropertyBlock();
                Vector4 value;
                if (block != null && block.Properties.Has(s.PropertyId))
                    value = block.Properties.GetVector(s.PropertyId);
                else if (r.SharedMaterial is { } m && m.HasProperty(s.PropertyId))
                    value = m.GetVector(s.PropertyId);
                else
                    value = s.Kind == SlotKind.MaterialColor ? Vector4.One : Vector4.Zero;
                v[0] = value.X;
                if (v.Length > 1)
                {
                    v[1] = value.Y; v[2] = value.Z; v[3] = value.W;
                }
                break;
        }
    }

    static void Put(Span<float> v, Vector3 x)
    {
        v[0] = x.X; v[1] = x.Y; v[2] = x.Z;
    }

    /// <summary>Samples a clip at clip-local time into <paramref name="pose"/> (whose other values stay).</summary>
    public void Sample(ClipMap? map, float clipTime, float[] pose)
    {
        if (map == null)
            return;
        var groups = map.Groups;
        for (int g = 0; g < groups.Length; g++)
        {
            int s = map.GroupSlot[g];
            if (s < 0 || groups[g].Property == AnimatedProperty.EulerRotation)
                continue;
            ref readonly var slot = ref slots[s];
            groups[g].Evaluate(clipTime, pose.AsSpan(slot.Offset, slot.Width));
        }
        for (int i = 0; i < map.EulerSlots.Length; i++)
        {
            int s = map.EulerSlots[i];
            var d = map.EulerDefaults[i];
            euler[0] = d.X; euler[1] = d.Y; euler[2] = d.Z;
            for (int g = 0; g < groups.Length; g++)
                if (map.GroupSlot[g] == s && groups[g].Property == AnimatedProperty.EulerRotation)
                    groups[g].Evaluate(clipTime, euler);
            var q = Mathf.FromEuler(new Vector3(euler[0], euler[1], euler[2]));
            int o = slots[s].Offset;
            pose[o] = q.X; pose[o + 1] = q.Y; pose[o + 2] = q.Z; pose[o + 3] = q.W;
        }
        for (int i = 0; i < map.RotationSlots.Length; i++)
            Normalize(pose, slots[map.RotationSlots[i]].Offset);
    }

    static void Normalize(float[] pose, int o)
    {
        float x = pose[o], y = pose[o + 1], z = pose[o + 2], w = pose[o + 3];
        float len = MathF.Sqrt(x * x + y * y + z * z + w * w);
        if (len > 1e-8f && float.IsFinite(len))
        {
            float inv = 1f / len;
            pose[o] = x * inv; pose[o + 1] = y * inv; pose[o + 2] = z * inv; pose[o + 3] = w * inv;
        }
        else
        {
            pose[o] = 0; pose[o + 1] = 0; pose[o + 2] = 0; pose[o + 3] = 1;
        }
    }

    /// <summary>
    /// <paramref name="into"/> moves toward <paramref name="from"/> by <paramref name="weight"/> on every slot, or only on
    /// the slots <paramref name="only"/> marks: rotations by normalised lerp on the short way, flags switch at one half.
    /// </summary>
    public void Blend(float[] into, float[] from, float weight, bool[]? only = null, bool[]? also = null, bool[]? within = null)
    {
        if (weight <= 0)
            return;
        for (int i = 0; i < slots.Length; i++)
        {
            if (only != null && !(only[i] || (also != null && also[i])))
                continue;
            if (within != null && !within[i])
                continue;
            ref readonly var s = ref slots[i];
            int o = s.Offset;
            switch (s.Kind)
            {
                case SlotKind.Rotation:
                    float dot = into[o] * from[o] + into[o + 1] * from[o + 1] + into[o + 2] * from[o + 2] + into[o + 3] * from[o + 3];
                    float sign = dot < 0 ? -1 : 1;
                    for (int c = 0; c < 4; c++)
                        into[o + c] += (from[o + c] * sign - into[o + c]) * weight;
                    Normalize(into, o);
                    break;
                case SlotKind.Active:
                case SlotKind.RendererEnabled:
                    if (weight >= 0.5f)
                        into[o] = from[o];
                    break;
                default:
                    for (int c = 0; c < s.Width; c++)
                        into[o + c] += (from[o + c] - into[o + c]) * weight;
                    break;
            }
        }
    }

    /// <summary>Marks the slots a clip animates.</summary>
    public static void Mark(ClipMap? map, bool[] marks)
    {
        if (map == null)
            return;
        for (int i = 0; i < marks.Length; i++)
            marks[i] |= map.Animates[i];
    }

    /// <summary>Writes a pose to the targets (only the marked slots, when given); targets destroyed since binding are skipped.</summary>
    public void Write(float[] pose, bool[]? only = null)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (only != null && !only[i])
                continue;
            ref readonly var s = ref slots[i];
            var t = s.Transform!;
            if (!t.IsAlive)
                continue;
            int o = s.Offset;
            switch (s.Kind)
            {
                case SlotKind.Position:
                    t.LocalPosition = new Vector3(pose[o], pose[o + 1], pose[o + 2]);
                    break;
                case SlotKind.Rotation:
                    t.LocalRotation = new Quaternion(pose[o], pose[o + 1], pose[o + 2], pose[o + 3]);
                    break;
                case SlotKind.Scale:
                    t.LocalScale = new Vector3(pose[o], pose[o + 1], pose[o + 2]);
                    break;
                case SlotKind.Active:
                    bool active = pose[o] > 0.5f;
                    if (s.Object!.ActiveSelf != active)
                        s.Object.SetActive(active);
                    break;
                case SlotKind.RendererEnabled:
                    if (s.Renderer!.IsAlive)
                        s.Renderer.Enabled = pose[o] > 0.5f;
                    break;
                default:
                    var r = s.Renderer!;
                    if (!r.IsAlive)
                        break;
                    var block = r.GetPropertyBlock();
                    if (block == null)
                    {
                        block = new PropertyBlock();
                        r.SetPropertyBlock(block);
                    }
                    if (s.Kind == SlotKind.MaterialFloat)
                        block.SetFloat(s.PropertyId, pose[o]);
                    else
                        block.SetVector(s.PropertyId, new Vector4(pose[o], pose[o + 1], pose[o + 2], pose[o + 3]));
                    break;
            }
        }
    }

    static SlotKind KindOf(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => SlotKind.Position,
        AnimatedProperty.Rotation or AnimatedProperty.EulerRotation => SlotKind.Rotation,
        AnimatedProperty.Scale => SlotKind.Scale,
        AnimatedProperty.Active => SlotKind.Active,
        AnimatedProperty.RendererEnabled => SlotKind.RendererEnabled,
        AnimatedProperty.MaterialFloat => SlotKind.MaterialFloat,
        AnimatedProperty.MaterialColor => SlotKind.MaterialColor,
        _ => SlotKind.MaterialVector,
    };

    static int Width(SlotKind k) => k switch
    {
        SlotKind.Position or SlotKind.Scale => 3,
        SlotKind.Rotation or SlotKind.MaterialColor or SlotKind.MaterialVector => 4,
        _ => 1,
    };
}
