namespace Vexa.Rendering;

/// <summary>
/// A texture the device draws into: a colour buffer of <see cref="TargetFormat"/> and an optional depth buffer,
/// or a depth-only target when the format is <see cref="TargetFormat.Depth"/>.
/// Temporaries come from a pool keyed by descriptor and are freed after a few frames unused.
/// </summary>
public sealed class RenderTexture : Texture
{
    const int framesKeptUnused = 4;

    static readonly Dictionary<TextureDesc, Stack<RenderTexture>> free = new();
    static readonly List<RenderTexture> pooled = new();
    static int frame;

    TextureDesc descriptor;
    int lastUsedFrame;
    bool inUse;

    public RenderTexture(int width, int height, int depthBits = 0, TargetFormat format = TargetFormat.Default)
        : this(new TextureDesc(width, height, format, depthBits))
    {
    }

    public RenderTexture(TextureDesc desc)
    {
        if (desc.Width < 1 || desc.Height < 1)
            throw new ArgumentOutOfRangeException(nameof(desc), "A render texture needs a positive size.");
        descriptor = desc;
        Width = desc.Width;
        Height = desc.Height;
        WrapMode = WrapMode.Clamp;
    }

    public override TextureKind Dimension => descriptor.Dimension;

    public TextureDesc Descriptor => descriptor;

    public TargetFormat Format => descriptor.Format;

    public int DepthBits => descriptor.DepthBits;

    public bool IsDepthOnly => descriptor.Format is TargetFormat.Depth or TargetFormat.Shadowmap;

    /// <summary>Sampled with depth comparison (a shadow map).</summary>
    public bool IsShadowmap => descriptor.Format == TargetFormat.Shadowmap;

    /// <summary>Mip levels of the texture (1 without mip maps).</summary>
    public int MipCount => descriptor.Levels;

    /// <summary>Whether the texture came from the temporary pool.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>Temporaries currently handed out (for tests and leak checks).</summary>
    public static int TemporariesInUse
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pooled.Count; i++)
                if (pooled[i].inUse)
                    n++;
            return n;
        }
    }

    /// <summary>A pooled texture matching the descriptor; give it back with <see cref="Return"/>.</summary>
    public static RenderTexture Rent(TextureDesc desc)
    {
        desc.Width = Math.Max(1, desc.Width);
        desc.Height = Math.Max(1, desc.Height);
        RenderTexture rt;
        if (free.TryGetValue(desc, out var stack) && stack.Count > 0)
            rt = stack.Pop();
        else
        {
            rt = new RenderTexture(desc) { IsTemporary = true, Name = "TempBuffer" };
            pooled.Add(rt);
        }
        rt.inUse = true;
        rt.lastUsedFrame = frame;
        return rt;
    }

    public static RenderTexture Rent(int width, int height, int depthBits = 0, TargetFormat format = TargetFormat.Default) =>
        Rent(new TextureDesc(width, height, format, depthBits));

    /// <summary>Returns a temporary to the pool; null and non-temporary textures are ignored.</summary>
    public static void Return(RenderTexture? rt)
    {
        if (rt is null || !rt.IsTemporary || !rt.inUse)
            return;
        rt.inUse = false;
        rt.lastUsedFrame = frame;
        if (!free.TryGetValue(rt.descriptor, out var stack))
        {
            stack = new Stack<RenderTexture>();
            free[rt.descriptor] = stack;
        }
        stack.Push(rt);
    }

    /// <summary>Advances the pool's clock and frees temporaries that sat unused for a few frames.</summary>
    internal static void EndFrame()
    {
        frame++;
        for (int i = pooled.Count - 1; i >= 0; i--)
        {
            var rt = pooled[i];
            if (rt.inUse || frame - rt.lastUsedFrame < framesKeptUnused)
                continue;
            pooled.RemoveAt(i);
            var stack = free[rt.descriptor];
            // The stack holds few entries; rebuilding it without this one keeps the order of the rest.
            if (stack.Count == 1)
                stack.Clear();
            else
            {
                var keep = stack.ToArray();
                stack.Clear();
                for (int k = keep.Length - 1; k >= 0; k--)
                    if (!ReferenceEquals(keep[k], rt))
                        stack.Push(keep[k]);
            }
            rt.Release();
            rt.Released = true;
        }
    }

    /// <summary>Frees every pooled temporary (device loss, shutdown).</summary>
    internal static void ClearPool()
    {
        foreach (var rt in pooled)
            rt.Release();
        pooled.Clear();
        free.Clear();
    }
}
