/*
 * Generates random bundle names, md5s and extensions and checks that, for each triple IsSafeName
 * accepts, the path built by GetFileName resolves to a place below the persistent folder.
 */
using CsCheck;
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Assets;

public sealed class CacheNamePropertyTests : DeliveryFixture
{
    /// <summary>
    /// Weights of 6, 4 and 1 make over half of the characters separators, dots and the like, so
    /// traversal-shaped strings turn up often.
    /// </summary>
    static readonly Gen<char> PathishChar = Gen.Frequency(
        (6, Gen.OneOfConst('/', '.', '\\', ':', '_', '~', '\0')),
        (4, Gen.Char['a', 'e']),
        (1, Gen.Char));

    [Fact]
    public void Every_name_accepted_as_safe_stays_inside_the_cache_folder_for_both_kinds_of_bundle()
    {
        WebGLLoadCache.Initialize();
        // The trailing separator keeps a sibling folder such as data2 from passing the prefix
        // check.
        string rootDir = Path.GetFullPath(Persistent) + Path.DirectorySeparatorChar;
        var gen = Gen.Select(Gen.String[PathishChar, 0, 24], Gen.String[PathishChar, 0, 6], Gen.String[PathishChar, 0, 6]);
        gen.Sample((name, md5, ext) =>
        {
            if (!WebGLLoadCache.IsSafeName(name, md5, ext))
                return;
            foreach (bool isLua in new[] { false, true })
            {
                string full = Path.GetFullPath(Path.Combine(Persistent, WebGLLoadCache.GetFileName(name, md5, ext, isLua)));
                Assert.StartsWith(rootDir, full, StringComparison.Ordinal);
            }
        }, iter: 20000);
    }
}
