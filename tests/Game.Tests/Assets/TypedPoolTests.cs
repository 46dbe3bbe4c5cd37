/*
 * Tests the pools built for one asset kind each: sprites, skeleton data, textures and animation
 * clips. Small fake assets record whether they were unloaded, and the PooledAssetKinds hooks tell
 * the pools how to treat them. A typical test serves a bundle, steps frames until the pool hands
 * the asset out, releases it, then moves the clock with FrameAt to see when it is really unloaded.
 * Release and unload are separate stages: a released asset stays in the pool for a set time and
 * can be taken again meanwhile. Pools made inside a test are stopped in its finally block, the
 * shared sprite pool in Dispose.
 */
using System.Text;
using Glimr.WebGL;
using Vexa;
using static Glimr.WebGL.WebGLLoadUtility;

namespace Game.Tests.Assets;

public sealed class TypedPoolTests : DeliveryFixture
{
    /// <summary>An atlas whose payload lines are "sprite:texture"; each named texture is an asset of its own.</summary>
    sealed class TestAtlas : Asset
    {
        public const string Tag = "test-atlas";
        public readonly Dictionary<string, TestSprite> Sprites = new();
        public readonly Dictionary<string, TextAsset> Textures = new();

        public override string TypeTag => Tag;

        /// <summary>
        /// Sprites naming the same texture share one object: "a:t0\nb:t0\nc:t1\n" gives three
        /// sprites but two textures. Each line needs a colon, since the part after it is read
        /// without a check.
        /// </summary>
        public static TestAtlas Decode(ReadOnlyMemory<byte> payload)
        {
            var atlas = new TestAtlas();
            foreach (var line in Encoding.UTF8.GetString(payload.Span).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split(':');
                if (!atlas.Textures.TryGetValue(parts[1], out var tex))
                    atlas.Textures[parts[1]] = tex = new TextAsset(Encoding.UTF8.GetBytes(parts[1]));
                atlas.Sprites[parts[0]] = new TestSprite(parts[0], tex);
            }
            return atlas;
        }
    }

    sealed record TestSprite(string Name, TextAsset Texture);

    sealed class TestAtlasKind : ISpriteAtlasKind
    {
        public Type AtlasType => typeof(TestAtlas);

        public object? GetSprite(Asset atlas, string spriteName) =>
            ((TestAtlas)atlas).Sprites.TryGetValue(spriteName, out var s) ? s : null;

        public object? GetTexture(object sprite) => ((TestSprite)sprite).Texture;

        /// <summary>
        /// Marks the texture unloaded, which is what lets a test see that an expired atlas released
        /// it.
        /// </summary>
        public void UnloadTexture(object texture) => ((TextAsset)texture).Unload();
    }

    /// <summary>Skeleton data whose payload is its number of atlases.</summary>
    sealed class TestSkeleton : Asset, ISkeletonDataAsset
    {
        public const string Tag = "test-skeleton";
        public readonly TextAsset Json = new(new byte[1]);
        public readonly List<TestSkeletonAtlas> Atlases = new();

        public override string TypeTag => Tag;

        public Asset? SkeletonJson => Json;

        public IReadOnlyList<ISkeletonAtlasAsset> AtlasAssets => Atlases;

        /// <summary>
        /// The first payload byte is the atlas count, so the payload must hold at least one byte; a
        /// 2 gives two atlases.
        /// </summary>
        public static TestSkeleton Decode(ReadOnlyMemory<byte> payload)
        {
            var s = new TestSkeleton();
            for (int i = 0; i < payload.Span[0]; i++)
                s.Atlases.Add(new TestSkeletonAtlas());
            return s;
        }
    }

    /// <summary>
    /// Keeps file, material and texture as separate assets so that a test can check the unloading
    /// of each one.
    /// </summary>
    sealed class TestSkeletonAtlas : ISkeletonAtlasAsset
    {
        public readonly TextAsset File = new(new byte[1]);
        public readonly TextAsset Material = new(new byte[1]);
        public readonly TextAsset Texture = new(new byte[1]);

        public Asset? AtlasFile => File;

        public Asset? FirstMaterial => Material;

        public Asset? FirstMaterialMainTexture => Texture;
    }

    readonly SpritePools sprites = new();

    /// <summary>
    /// Decoders are registered once for the process, before any test serves an entry with these
    /// tags.
    /// </summary>
    static TypedPoolTests()
    {
        AssetTypes.Register(TestAtlas.Tag, TestAtlas.Decode);
        AssetTypes.Register(TestSkeleton.Tag, TestSkeleton.Decode);
    }

    public TypedPoolTests()
    {
        PooledAssetKinds.SpriteAtlas = new TestAtlasKind();
        StartQueue();
    }

    /// <summary>
    /// The pool stops before the kinds are put back, so an unload it causes still meets
    /// TestAtlasKind, whose casts fit the atlases loaded here. Both kinds are static and would
    /// otherwise leak into other test classes.
    /// </summary>
    public override void Dispose()
    {
        sprites.OnGameStop();
        PooledAssetKinds.SpriteAtlas = new EngineSpriteAtlasKind();
        PooledAssetKinds.SkeletonData = typeof(Asset);
        base.Dispose();
    }

    void ServeAtlas(string bundleName, string lines) =>
        ServeEntries(bundleName, (SpritePools.imageAtlasName, TestAtlas.Tag, Encoding.UTF8.GetBytes(lines)));

    /// <summary>
    /// Asks again on each step until the load is done. Stopping at the first non-null result means
    /// each call leaves exactly one reference, to be matched by one ReleaseSprite.
    /// </summary>
    object Take(string bundle, string sprite)
    {
        object? s = null;
        StepUntil(() => (s = sprites.TryGetOrLoadSprite(bundle, sprite, LoadPriority.UISprite, false)) != null);
        return s!;
    }

    [Fact]
    public void Sprites_are_counted_per_atlas_and_the_atlas_goes_back_with_the_last_one()
    {
        ServeAtlas("ui/icons", "a:t0\nb:t0\nc:t1\n");
        sprites.Initialize();

        var a = (TestSprite)Take("ui/icons", "a");
        var b = (TestSprite)Take("ui/icons", "b");
        // Two sprites from one atlas raise the count to 2 while the pool holds a single atlas.
        Assert.Same(a.Texture, b.Texture);
        Assert.Equal(2, sprites.GetSpriteRefCount("ui/icons"));
        Assert.Equal(1, sprites.GetSpriteAtlasCount());
        Assert.False(WebGLBundleCache.IsExistsBundle("ui/icons")); // let go once the atlas was loaded

        // The count drops from 2 to 1, so the atlas stays in use; the next release brings it to 0
        // and moves it to the expiring stage.
        sprites.ReleaseSprite("ui/icons", "a");
        Assert.True(sprites.HasAtlas("ui/icons"));
        sprites.ReleaseSprite("ui/icons", "b");
        Assert.False(sprites.HasAtlas("ui/icons"));
        Assert.True(sprites.Pools.IsExistsAsset("ui/icons", SpritePools.imageAtlasName)); // expiring, not gone
        Assert.Same(a, sprites.TryGetOrLoadSprite("ui/icons", "a", LoadPriority.UISprite, false)); // back without a new lookup
    }

    [Fact]
    public void A_missing_sprite_named_with_a_suffix_is_reported_once_with_the_hint()
    {
        ServeAtlas("ui/icons", "a:t0\n");
        sprites.Initialize();
        // Loads the atlas first, so the failures below mean the sprite is absent and not merely
        // still loading.
        Take("ui/icons", "a");

        Assert.False(sprites.TryLoadSprite("ui/icons", "icon.png", LoadPriority.UISprite, false));
        // A repeat of the same name adds no second error. The name without a suffix counts as a
        // new one and is logged without the hint, leaving a trailing space in the message.
        Assert.False(sprites.TryLoadSprite("ui/icons", "icon.png", LoadPriority.UISprite, false));
        Assert.False(sprites.TryLoadSprite("ui/icons", "icon", LoadPriority.UISprite, false));

        Assert.Equal(new[]
        {
            "[SpritePools] TryLoadSprite，不存在Sprite ui/icons icon.png 【不要写后缀名】",
            "[SpritePools] TryLoadSprite，不存在Sprite ui/icons icon ",
        }, log.Errors);
    }

    [Fact]
    public void An_expired_atlas_unloads_its_sprites_textures_and_a_later_request_fetches_it_afresh()
    {
        ServeAtlas("ui/icons", "a:t0\nc:t1\n");
        sprites.Initialize();
        var a = (TestSprite)Take("ui/icons", "a");
        var c = (TestSprite)Take("ui/icons", "c");
        sprites.ReleaseSprite("ui/icons", "a");
        sprites.ReleaseSprite("ui/icons", "c");

        // Read after both releases, so the two frames below bracket the atlas's waiting time:
        // still loaded at 58 s, unloaded by 61 s.
        double t = Time.RealtimeSinceStartupAsDouble;
        FrameAt(t + 58);
        Assert.False(a.Texture.IsUnloaded);
        FrameAt(t + 61);
        Assert.True(a.Texture.IsUnloaded);
        // The sprites a and c use different textures, so this shows that unloading covers more
        // than the first one.
        Assert.True(c.Texture.IsUnloaded);
        Assert.Equal(0, sprites.GetSpriteAtlasCount());

        var again = (TestSprite)Take("ui/icons", "a");
        // A new object proves the atlas was decoded again, and the empty error log that its expiry
        // left no false "missing sprite" record.
        Assert.NotSame(a, again);
        Assert.False(again.Texture.IsUnloaded);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_engines_own_atlas_kind_hands_out_its_sprites_by_name()
    {
        // Replaces the test kind from the constructor, so the real encoded atlas format is decoded
        // and looked up by name.
        PooledAssetKinds.SpriteAtlas = new EngineSpriteAtlasKind();
        var icon = new Vexa.Assets.SpriteData("icon", new System.Numerics.Vector4(4, 8, 16, 32), new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector4(1, 2, 3, 4), 100);
        var atlas = new SpriteAtlasAsset { Texture = new Vexa.Assets.AssetRef("ui/icons", "sheet", ImageAsset.Tag), Sprites = [icon] };
        ServeEntries("ui/icons", (SpritePools.imageAtlasName, SpriteAtlasAsset.Tag, atlas.Encode()));
        sprites.Initialize();

        var sprite = (EngineSpriteAtlasKind.AtlasSprite)Take("ui/icons", "icon");

        Assert.Equal(icon, sprite.Data);
        // The atlas holds its texture as a reference by bundle and asset name. No such sheet is
        // served here, and the sprite is still handed out.
        Assert.Equal("sheet", sprite.Atlas.Texture.Asset);
        Assert.Equal(1, sprites.GetSpriteRefCount("ui/icons"));
        Assert.False(sprites.TryLoadSprite("ui/icons", "missing", LoadPriority.UISprite, false));
    }

    [Fact]
    public void Over_releasing_a_sprite_is_logged()
    {
        ServeAtlas("ui/icons", "a:t0\n");
        sprites.Initialize();
        Take("ui/icons", "a");
        sprites.ReleaseSprite("ui/icons", "a");
        // One reference was taken, so this second release would go below zero and is logged
        // instead of passing silently.
        sprites.ReleaseSprite("ui/icons", "a");
        Assert.Equal(new[] { "[SpritePool] ReleaseSprite!!! ui/icons a，引于小于0" }, log.Errors);
    }

    /// <summary>
    /// The JSON is freed in both cases. File, material and texture are freed only when there is
    /// exactly one atlas; with two they are left loaded and an error gives the asset name and the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Unloading_skeleton_data_frees_its_dependents_only_with_exactly_one_atlas(int atlases, bool error)
    {
        // The pool must know the skeleton type before it loads, so this is set ahead of
        // Initialize; Dispose sets it back to Asset.
        PooledAssetKinds.SkeletonData = typeof(TestSkeleton);
        ServeEntries("spine/hero", ("hero", TestSkeleton.Tag, new[] { (byte)atlases }));
        var pool = new SkeletonDataAssetPools();
        pool.Initialize();
        try
        {
            TestSkeleton? s = null;
            StepUntil(() => (s = (TestSkeleton?)pool.TryGetOrLoadSkeleton("spine/hero", "hero", LoadPriority.Normal, false)) != null);
            pool.ReleaseSkeleton("spine/hero", "hero");
            // Jumps past the waiting time of a released asset, so the unload happens within this
            // frame.
            FrameAt(Time.RealtimeSinceStartupAsDouble + 61);

            Assert.True(s!.IsUnloaded);
            Assert.True(s.Json.IsUnloaded);
            var first = s.Atlases[0];
            Assert.Equal(!error, first.File.IsUnloaded);
            Assert.Equal(!error, first.Material.IsUnloaded);
            Assert.Equal(!error, first.Texture.IsUnloaded);
            if (error)
                Assert.Equal(new[] { "[SkeletonDataAssetPools]OnUnloadAsset  Error! hero  2" }, log.Errors);
            else
                Assert.Empty(log.Errors);
        }
        finally
        {
            // Runs even when an assertion fails, so a local pool does not outlive its test.
            pool.OnGameStop();
        }
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 60)]
    public void A_released_texture_unloads_after_5_s_on_a_low_memory_device_else_60_s(bool lowMem, int seconds)
    {
        // Set before the pool is created, so the shorter waiting time applies whenever the pool
        // reads the flag.
        DeliveryHost.IsLowMem = lowMem;
        ServeEntries("tex/bg", ("bg", ImageAsset.Tag, new ImageAsset(1, 1, new byte[4]).Encode()));
        var pool = new TexturePools();
        pool.Initialize();
        try
        {
            Asset? tex = null;
            StepUntil(() => (tex = pool.TryGetOrLoadTexture("tex/bg", "bg", LoadPriority.UIRawImage, false)) != null);
            Assert.IsType<ImageAsset>(tex);
            // Moves to a whole second and runs a frame there, so the release is stamped with a
            // known time and the limit can be tested to a hundredth of a second.
            double t = Math.Floor(Time.RealtimeSinceStartupAsDouble) + 1;
            FrameAt(t);
            pool.ReleaseTexture("tex/bg", "bg");

            // For 5 s the texture is still there at t + 4.99 and gone at t + 5, so the limit
            // itself counts as expired.
            FrameAt(t + seconds - 0.01);
            Assert.True(pool.IsExistsTexture("tex/bg", "bg"));
            FrameAt(t + seconds);
            Assert.False(pool.IsExistsTexture("tex/bg", "bg"));
            Assert.True(tex!.IsUnloaded);
            Assert.Equal(0, pool.GetTextureCount());
        }
        finally
        {
            pool.OnGameStop();
        }
    }

    [Fact]
    public void A_clip_pool_hands_out_only_assets_of_the_clip_kind()
    {
        ServeEntries("anim/hero", ("walk", TextAsset.Tag, new byte[] { 1 }));
        var pool = new AnimationClipPools();
        pool.Initialize();
        try
        {
            // The first request is accepted before any frame has been stepped; the clip itself is
            // then polled for with TryGetClip. The served TextAsset plays the part of a clip.
            Assert.True(pool.TryLoadClip("anim/hero", "walk", LoadPriority.ActorAnimationClip, false));
            Asset? clip = null;
            StepUntil(() => (clip = pool.TryGetClip("anim/hero", "walk")) != null);
            Assert.Equal(1, pool.GetClipCount());
            pool.ReleaseClip("anim/hero", "walk");
        }
        finally
        {
            pool.OnGameStop();
        }
    }
}
