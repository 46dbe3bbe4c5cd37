using Vexa;
using Vexa.Animation;

/// <summary>
/// The curve of a <see cref="UIFollowDistance"/>: scale by normalised distance (0 at the minimum distance, 1 at the
/// maximum). By default it falls from 1 to 0 with flat ends.
/// </summary>
public sealed class UIFollowDistanceAnimationCurve
{
    public const string DataType = nameof(UIFollowDistanceAnimationCurve);

    AnimationCurve curve = new(new Keyframe(0, 1, 0, 0), new Keyframe(1, 0, 0, 0));

    public AnimationCurve Curve
    {
        get => curve;
        set => curve = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The curve of a data record of this type ("curve": [[time, value], ...]; flat tangents).</summary>
    public static UIFollowDistanceAnimationCurve FromData(DataAsset data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var asset = new UIFollowDistanceAnimationCurve();
        if (data.Fields.TryGet("curve", out var list) && list.Kind == Vexa.Assets.FieldKind.Array && list.Items.Count > 0)
        {
            var keys = new List<Keyframe>();
            for (int i = 0; i < list.Items.Count; i++)
            {
                var k = list.Items[i];
                if (k.Kind == Vexa.Assets.FieldKind.Vector2)
                    keys.Add(new Keyframe(k.Vector2.X, k.Vector2.Y, 0, 0));
                else if (k.Kind == Vexa.Assets.FieldKind.Array && k.Items.Count >= 2)
                    keys.Add(new Keyframe((float)k.Items[0].Float, (float)k.Items[1].Float, 0, 0));
            }
            if (keys.Count > 0)
                asset.curve = new AnimationCurve(keys.ToArray());
        }
        return asset;
    }
}
