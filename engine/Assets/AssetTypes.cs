using Vexa.Assets;

namespace Vexa;

/// <summary>
/// Type tag -> decoder. The engine registers its own asset kinds; other layers register theirs
/// (for instance a GPU texture made straight from an image payload) under new tags.
/// </summary>
public static class AssetTypes
{
    public delegate T Decoder<out T>(ReadOnlyMemory<byte> payload) where T : Asset;

    internal readonly record struct Registration(Type ClrType, Func<ReadOnlyMemory<byte>, Asset> Decode);

    static readonly Dictionary<string, Registration> byTag = new(StringComparer.Ordinal);
    static readonly object gate = new();

    static AssetTypes()
    {
        RegisterCore(TextAsset.Tag, static p => new TextAsset(p));
        RegisterCore(ImageAsset.Tag, static p => ImageAsset.Decode(p));
        RegisterCore(MeshAsset.Tag, static p => MeshAsset.Decode(p.Span));
        RegisterCore(SoundAsset.Tag, static p => SoundAsset.Decode(p));
        RegisterCore(FontAsset.Tag, static p => FontAsset.Decode(p));
        RegisterCore(MaterialAsset.Tag, static p => MaterialAsset.Decode(p.Span));
        RegisterCore(TemplateAsset.Tag, static p => TemplateAsset.Decode(p.Span));
        RegisterCore(SceneAsset.Tag, static p => SceneAsset.Decode(p.Span));
        RegisterCore(DataAsset.Tag, static p => DataAsset.Decode(p.Span));
        RegisterCore(SpriteAtlasAsset.Tag, static p => SpriteAtlasAsset.Decode(p.Span));
        RegisterCore(Animation.AnimationClip.Tag, static p => Animation.AnimationClip.Decode(p.Span));
        RegisterCore(Animation.AnimatorController.Tag, static p => Animation.AnimatorController.Decode(p.Span));
        RegisterCore(Animation.AnimatorOverrideController.Tag, static p => Animation.AnimatorOverrideController.Decode(p.Span));
        RegisterCore(Timeline.TimelineAsset.Tag, static p => Timeline.TimelineAsset.Decode(p.Span));
        RegisterCore(Video.VideoClip.Tag, static p => Video.VideoClip.Decode(p));
    }

    static void RegisterCore<T>(string tag, Func<ReadOnlyMemory<byte>, T> decode) where T : Asset
        => byTag[tag] = new Registration(typeof(T), decode);

    /// <summary>Adds (or replaces) the decoder of <paramref name="tag"/>.</summary>
    public static void Register<T>(string tag, Decoder<T> decode) where T : Asset
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(decode);
        lock (gate)
            byTag[tag] = new Registration(typeof(T), p => decode(p));
    }

    internal static bool TryGet(string tag, out Registration registration)
    {
        lock (gate)
            return byTag.TryGetValue(tag, out registration);
    }

    /// <summary>The CLR type that assets of <paramref name="tag"/> load as, or null for an unknown tag.</summary>
    public static Type? ClrTypeOf(string tag) => TryGet(tag, out var r) ? r.ClrType : null;
}
