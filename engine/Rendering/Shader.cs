/*
 * Turns shader text into Shader objects and keeps them in a registry by name. Load runs Parse,
 * which walks the lines once, hands property and GLSL blocks to helpers that move the line index
 * past their closing 'end', and collects one pass at a time until its own 'end' commits it. A
 * format error throws ShaderFormatException with a line number, so a caller never gets a
 * half-built shader. Parse alone registers nothing; Find sees a shader once Load has stored it.
 * The static global setters touch no Shader object: they write to ShaderGlobals, as RenderLoop
 * does.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Vexa.Rendering;

/// <summary>
/// A shader in the engine's text format:
/// <code>
/// shader "Name"
/// queue 2000            // default render queue
/// lod 100
/// properties
///   _Color color 1 1 1 1
///   _MainTex texture white
///   _Cutoff float 0.5
/// end
/// common
///   ...GLSL shared by every stage of every pass...
/// end
/// pass "Forward"
///   tag Forward
///   cull back | front | off
///   zwrite on | off
///   ztest less | lequal | equal | gequal | greater | notequal | always | never | off | [_Property]
///   stencil [_Ref] [_Compare] [_PassOp] [_ReadMask] [_WriteMask]   // each from a material float
///   blend off | blend srcFactor dstFactor [srcAlphaFactor dstAlphaFactor]
///   colormask rgba | rgb | 0 | [_Property]
///   keywords _KEY_A _KEY_B
///   vertex
///     ...GLSL...
///   end
///   fragment
///     ...GLSL...
///   end
/// end
/// </code>
/// Lines starting with "//" outside GLSL are comments.
/// </summary>
public sealed class Shader : VexaObject
{
    /// <summary>
    /// Ordinal keys make names case-sensitive, so "Sky" and "sky" are two shaders. Load is the one
    /// writer; Find and ReleaseAllVariants read it.
    /// </summary>
    static readonly Dictionary<string, Shader> registry = new(StringComparer.Ordinal);
    /// <summary>
    /// Given to a pass at its opening line, so a pass without a 'tag' line is found by
    /// FindPassByTag under this tag.
    /// </summary>
    static readonly PassTag defaultTag = new("SRPDefaultUnlit");

    readonly List<ShaderPass> passes = new();

    Shader(string name)
    {
        Name = name;
    }

    public int RenderQueue { get; private set; } = 2000;

    public int Lod { get; private set; }

    public string Common { get; private set; } = string.Empty;

    /// <summary>Default values of the declared properties.</summary>
    public PropertySheet Defaults { get; } = new();

    public int PassCount => passes.Count;

    /// <summary>Global shader level limit: shaders of a higher <see cref="Lod"/> are not drawn.</summary>
    public static int GlobalMaximumLod { get; set; } = int.MaxValue;

    /// <summary>
    /// Throws for an index outside 0 to PassCount - 1, so test a FindPass or FindPassByTag result
    /// for -1 before passing it here.
    /// </summary>
    public ShaderPass GetPass(int index) => passes[index];

    /// <summary>Index of the pass with that name, or -1.</summary>
    public int FindPass(string name)
    {
        for (int i = 0; i < passes.Count; i++)
            if (passes[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>Index of the first pass answering to the tag, or -1.</summary>
    public int FindPassByTag(PassTag tag)
    {
        for (int i = 0; i < passes.Count; i++)
            if (passes[i].Tag == tag)
                return i;
        return -1;
    }

    public static int PropertyId(string name) => ShaderProperties.ToId(name);

    /// <summary>A registered shader by name, or null.</summary>
    public static Shader? Find(string name) => registry.TryGetValue(name, out var s) ? s : null;

    /// <summary>Parses shader text and registers it under its name (replacing an older one).</summary>
    public static Shader Load(string text)
    {
        // Parsing comes first, so malformed text throws before the registry changes and the older
        // shader of that name stays registered with its variants.
        var s = Parse(text);
        // The replaced shader's variants are released now because ReleaseAllVariants walks the
        // registry and would no longer reach it. Code still holding the old object keeps that
        // object; later Find calls return the new one.
        if (registry.TryGetValue(s.Name, out var old))
            old.ReleaseVariants();
        registry[s.Name] = s;
        return s;
    }

    /// <summary>Loads every embedded resource of the assembly whose name ends in ".shader".</summary>
    public static int LoadEmbedded(Assembly assembly) => LoadEmbedded(assembly, ".shader", "[Shader]", static text => Load(text));

    /// <summary>Parses each embedded text resource ending in <paramref name="suffix"/>; a malformed one is logged and skipped.</summary>
    internal static int LoadEmbedded(Assembly assembly, string suffix, string logTag, Action<string> load)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int n = 0;
        foreach (var res in assembly.GetManifestResourceNames())
        {
            if (!res.EndsWith(suffix, StringComparison.Ordinal))
                continue;
            using var stream = assembly.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(stream);
            // Only a format error is caught, so one bad resource does not stop the rest, while an
            // exception of another type leaves the method. The count rises after load returns: 5
            // matching resources with 1 malformed give 4.
            try
            {
                load(reader.ReadToEnd());
                n++;
            }
            catch (ShaderFormatException e)
            {
                Log.Error($"{logTag} {res}: {e.Message}");
            }
        }
        return n;
    }

    /// <summary>Drops every compiled variant (device change).</summary>
    public void ReleaseVariants()
    {
        // The passes get the device installed at this moment, so call this while that device is
        // still current; RenderLoop.Shutdown does so before it disposes the device and sets it to
        // null.
        foreach (var p in passes)
            p.ReleaseVariants(RenderLoop.Device);
    }

    internal static void ReleaseAllVariants()
    {
        foreach (var s in registry.Values)
            s.ReleaseVariants();
    }

    // --- globals -----------------------------------------------------------------------------

    public static void SetGlobalFloat(int id, float v) => ShaderGlobals.Properties.SetFloat(id, v);

    /// <summary>
    /// RenderLoop.Render writes _Time to this same sheet every frame, so a value set here under
    /// that name lasts only until the next rendered frame.
    /// </summary>
    public static void SetGlobalVector(int id, Vector4 v) => ShaderGlobals.Properties.SetVector(id, v);

    public static void SetGlobalMatrix(int id, Matrix4x4 m) => ShaderGlobals.Properties.SetMatrix(id, m);

    public static void SetGlobalTexture(int id, Texture? t) => ShaderGlobals.Properties.SetTexture(id, t);

    public static void SetGlobalVectorArray(int id, Vector4[] v) => ShaderGlobals.Properties.SetVectorArray(id, v);

    public static Vector4 GetGlobalVector(int id) => ShaderGlobals.Properties.GetVector(id);

    public static float GetGlobalFloat(int id) => ShaderGlobals.Properties.GetFloat(id);

    public static Texture? GetGlobalTexture(int id) => ShaderGlobals.Properties.GetTexture(id);

    public static void EnableKeyword(string keyword) => ShaderGlobals.Keywords.Set(ShaderKeyword.GetId(keyword), true);

    public static void DisableKeyword(string keyword) => ShaderGlobals.Keywords.Set(ShaderKeyword.GetId(keyword), false);

    public static bool IsKeywordEnabled(string keyword) => ShaderGlobals.Keywords.IsEnabled(ShaderKeyword.GetId(keyword));

    // --- parsing -----------------------------------------------------------------------------

    public static Shader Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        Shader? shader = null;
        ShaderPass? pass = null;
        // Holds the open pass's state, as passKeywords holds its keywords, until the pass's 'end';
        // both are reset at each 'pass' line, so nothing carries over from the pass before.
        var passState = RenderState.Default;
        var passKeywords = new List<string>();
        int i = 0;
        while (i < lines.Length)
        {
            int lineNo = i + 1;
            // The index moves on at once, so it already points at a block's first line when
            // ReadBlock or ParseProperties takes over; lineNo keeps the 1-based number for
            // messages.
            string line = lines[i++].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
                continue;
            var words = SplitWords(line);
            string head = words[0];
            if (shader == null)
            {
                // The first line that is neither blank nor a comment must be the header. A second
                // 'shader' line reaches the default case below and is rejected.
                if (head != "shader" || words.Count < 2)
                    throw new ShaderFormatException(lineNo, "expected 'shader \"Name\"'");
                shader = new Shader(words[1]);
                continue;
            }
            // The guards tie directives to their place: 'queue' inside a pass or 'cull' outside
            // one fails its guard and ends in the default case as unexpected, and so does an 'end'
            // with no open pass.
            switch (head)
            {
                case "queue" when pass == null:
                    shader.RenderQueue = ParseInt(words, 1, lineNo);
                    break;
                case "lod" when pass == null:
                    shader.Lod = ParseInt(words, 1, lineNo);
                    break;
                case "properties" when pass == null:
                    i = ParseProperties(shader, lines, i);
                    break;
                case "common" when pass == null:
                    shader.Common = ReadBlock(lines, ref i, lineNo);
                    break;
                case "pass":
                    if (pass != null)
                        throw new ShaderFormatException(lineNo, "pass inside a pass");
                    // Passes are added on their 'end', so the count here is that of the passes
                    // already closed: an unnamed first pass is called Pass0, an unnamed third one
                    // Pass2.
                    pass = new ShaderPass(shader, words.Count > 1 ? words[1] : $"Pass{shader.passes.Count}") { Tag = defaultTag };
                    passState = RenderState.Default;
                    passKeywords.Clear();
                    break;
                case "tag" when pass != null:
                    pass.Tag = new PassTag(Word(words, 1, lineNo));
                    break;
                case "cull" when pass != null:
                    passState.Cull = Word(words, 1, lineNo) switch
                    {
                        "back" => CullMode.Back,
                        "front" => CullMode.Front,
                        "off" => CullMode.Off,
                        var w => throw new ShaderFormatException(lineNo, $"unknown cull mode '{w}'"),
                    };
                    break;
                case "zwrite" when pass != null:
                    passState.DepthWrite = ParseOnOff(words, lineNo);
                    break;
                case "ztest" when pass != null:
                    // A bracketed name leaves the choice to a material property: its id goes into
                    // DepthTestProperty and passState.DepthTest stays as it was, LessEqual unless
                    // an earlier line changed it.
                    if (PropertyRef(Word(words, 1, lineNo)) is int zt)
                        pass.DepthTestProperty = zt;
                    else
                        passState.DepthTest = ParseCompare(Word(words, 1, lineNo), lineNo);
                    break;
                case "stencil" when pass != null:
                    // Six words are the directive and its five references. Only property ids are
                    // stored; the stencil fields of passState keep their defaults.
                    if (words.Count != 6)
                        throw new ShaderFormatException(lineNo, "stencil takes five material properties: [ref] [compare] [pass] [read mask] [write mask]");
                    pass.StencilRefProperty = PropertyRef(words[1]) ?? throw new ShaderFormatException(lineNo, $"expected [_Property], got '{words[1]}'");
                    pass.StencilCompareProperty = PropertyRef(words[2]) ?? throw new ShaderFormatException(lineNo, $"expected [_Property], got '{words[2]}'");
                    pass.StencilPassProperty = PropertyRef(words[3]) ?? throw new ShaderFormatException(lineNo, $"expected [_Property], got '{words[3]}'");
                    pass.StencilReadMaskProperty = PropertyRef(words[4]) ?? throw new ShaderFormatException(lineNo, $"expected [_Property], got '{words[4]}'");
                    pass.StencilWriteMaskProperty = PropertyRef(words[5]) ?? throw new ShaderFormatException(lineNo, $"expected [_Property], got '{words[5]}'");
                    break;
                case "blend" when pass != null:
                    if (Word(words, 1, lineNo) == "off")
                        passState.Blend = false;
                    else
                    {
                        passState.Blend = true;
                        // The first pair serves colour and alpha, and a second pair overrides
                        // alpha alone: 'blend src_alpha one one zero' gives colour SrcAlpha, One
                        // and alpha One, Zero. A third factor without a fourth throws in Word.
                        passState.SrcColor = passState.SrcAlpha = ParseFactor(Word(words, 1, lineNo), lineNo);
                        passState.DstColor = passState.DstAlpha = ParseFactor(Word(words, 2, lineNo), lineNo);
                        if (words.Count > 3)
                        {
                            passState.SrcAlpha = ParseFactor(Word(words, 3, lineNo), lineNo);
                            passState.DstAlpha = ParseFactor(Word(words, 4, lineNo), lineNo);
                        }
                    }
                    break;
                case "colormask" when pass != null:
                    if (PropertyRef(Word(words, 1, lineNo)) is int cm)
                        pass.ColorMaskProperty = cm;
                    else
                        passState.ColorMask = ParseMask(Word(words, 1, lineNo), lineNo);
                    break;
                case "keywords" when pass != null:
                    // Starts at 1 to skip the directive. Several 'keywords' lines add up and a
                    // repeated name is kept once, so the limit below counts distinct names across
                    // the whole pass.
                    for (int k = 1; k < words.Count; k++)
                        if (!passKeywords.Contains(words[k]))
                            passKeywords.Add(words[k]);
                    if (passKeywords.Count > 63)
                        throw new ShaderFormatException(lineNo, "a pass has at most 63 keywords");
                    break;
                case "vertex" when pass != null:
                    pass.VertexSource = ReadBlock(lines, ref i, lineNo);
                    break;
                case "fragment" when pass != null:
                    pass.FragmentSource = ReadBlock(lines, ref i, lineNo);
                    break;
                case "end" when pass != null:
                    if (pass.VertexSource.Length == 0 || pass.FragmentSource.Length == 0)
                        throw new ShaderFormatException(lineNo, $"pass '{pass.Name}' needs a vertex and a fragment stage");
                    pass.State = passState;
                    // Copied to an array because passKeywords is cleared and reused by the next
                    // pass. KeywordIds below follows the same order, so index k means the same
                    // keyword in both.
                    pass.KeywordNames = passKeywords.ToArray();
                    var ids = new int[passKeywords.Count];
                    for (int k = 0; k < ids.Length; k++)
                        ids[k] = ShaderKeyword.GetId(passKeywords[k]);
                    pass.KeywordIds = ids;
                    shader.passes.Add(pass);
                    pass = null;
                    break;
                default:
                    throw new ShaderFormatException(lineNo, $"unexpected '{head}'");
            }
        }
        // Still null when the text held nothing but blank lines and comments.
        if (shader == null)
            throw new ShaderFormatException(1, "empty shader text");
        if (pass != null)
            throw new ShaderFormatException(lines.Length, $"pass '{pass.Name}' is not closed with 'end'");
        if (shader.passes.Count == 0)
            throw new ShaderFormatException(lines.Length, "a shader needs at least one pass");
        return shader;
    }

    /// <summary>
    /// Fills shader.Defaults from the lines starting at i and returns the index after 'end', where
    /// Parse goes on. The index is passed by value, so the caller must store the result.
    /// </summary>
    static int ParseProperties(Shader shader, string[] lines, int i)
    {
        while (i < lines.Length)
        {
            int lineNo = i + 1;
            string line = lines[i++].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
                continue;
            if (line == "end")
                return i;
            var w = SplitWords(line);
            if (w.Count < 2)
                throw new ShaderFormatException(lineNo, "property needs a name and a type");
            int id = ShaderProperties.ToId(w[0]);
            switch (w[1])
            {
                case "float":
                    shader.Defaults.SetFloat(id, w.Count > 2 ? ParseFloat(w[2], lineNo) : 0f);
                    break;
                case "color":
                case "vector":
                    // Missing components stay 0, alpha included: '_Color color 1 0.5' gives (1,
                    // 0.5, 0, 0). Words after the fourth number are ignored.
                    var v = Vector4.Zero;
                    if (w.Count > 2) v.X = ParseFloat(w[2], lineNo);
                    if (w.Count > 3) v.Y = ParseFloat(w[3], lineNo);
                    if (w.Count > 4) v.Z = ParseFloat(w[4], lineNo);
                    if (w.Count > 5) v.W = ParseFloat(w[5], lineNo);
                    shader.Defaults.SetVector(id, v);
                    break;
                case "texture":
                    // A missing name, or one other than 'black' and 'bump', gives the white
                    // texture without an error.
                    shader.Defaults.SetTexture(id, (w.Count > 2 ? w[2] : "white") switch
                    {
                        "black" => Texture2D.BlackTexture,
                        "bump" => Texture2D.NormalTexture,
                        _ => Texture2D.WhiteTexture,
                    });
                    break;
                default:
                    throw new ShaderFormatException(lineNo, $"unknown property type '{w[1]}'");
            }
        }
        throw new ShaderFormatException(lines.Length, "properties block is not closed with 'end'");
    }

    /// <summary>
    /// Collects raw lines up to one that is just 'end' after trimming, and leaves i on the line
    /// after it. Indentation and // comments are kept, so 'end // vertex' is copied as text and
    /// does not close the block. A missing 'end' is reported at startLine, the line of the opening
    /// directive.
    /// </summary>
    internal static string ReadBlock(string[] lines, ref int i, int startLine)
    {
        var sb = new System.Text.StringBuilder();
        while (i < lines.Length)
        {
            string raw = lines[i++];
            if (raw.Trim() == "end")
                return sb.ToString();
            sb.Append(raw).Append('\n');
        }
        throw new ShaderFormatException(startLine, "GLSL block is not closed with 'end'");
    }

    /// <summary>
    /// Splits on whitespace, keeps a quoted run as one word without its quotes, and stops at //
    /// where a word would start: 'pass "My Pass" // main' gives pass and My Pass, while a//b stays
    /// one word.
    /// </summary>
    internal static List<string> SplitWords(string line)
    {
        var list = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            if (line[i] == '/' && i + 1 < line.Length && line[i + 1] == '/')
                break;
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                // An unclosed quote runs to the end of the line instead of failing; i then becomes
                // line.Length + 1, which still ends the loop.
                if (end < 0)
                    end = line.Length;
                list.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                continue;
            }
            int s = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
                i++;
            list.Add(line.Substring(s, i - s));
        }
        return list;
    }

    /// <summary>The property id of "[_Name]", or null for a plain word.</summary>
    static int? PropertyRef(string word) =>
        word.Length > 2 && word[0] == '[' && word[^1] == ']' ? ShaderProperties.ToId(word[1..^1]) : null;

    /// <summary>
    /// Lets directives read operands without checking the count first; w must not be empty, because
    /// the message names w[0].
    /// </summary>
    internal static string Word(List<string> w, int i, int line) => i < w.Count ? w[i] : throw new ShaderFormatException(line, $"'{w[0]}' needs a value");

    /// <summary>
    /// Word runs first, so w[i] exists when the message needs it. A number outside the int range
    /// fails like any other bad text.
    /// </summary>
    internal static int ParseInt(List<string> w, int i, int line) =>
        int.TryParse(Word(w, i, line), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new ShaderFormatException(line, $"bad number '{w[i]}'");

    /// <summary>
    /// Invariant culture makes 0.5 read the same on a machine whose locale uses a decimal comma.
    /// </summary>
    static float ParseFloat(string s, int line) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : throw new ShaderFormatException(line, $"bad number '{s}'");

    static bool ParseOnOff(List<string> w, int line) => Word(w, 1, line) switch
    {
        "on" => true,
        "off" => false,
        var x => throw new ShaderFormatException(line, $"expected on or off, got '{x}'"),
    };

    static CompareOp ParseCompare(string s, int line) => s switch
    {
        "less" => CompareOp.Less,
        "lequal" => CompareOp.LessEqual,
        "equal" => CompareOp.Equal,
        "gequal" => CompareOp.GreaterEqual,
        "greater" => CompareOp.Greater,
        "notequal" => CompareOp.NotEqual,
        "always" => CompareOp.Always,
        "never" => CompareOp.Never,
        "off" => CompareOp.Disabled,
        _ => throw new ShaderFormatException(line, $"unknown depth test '{s}'"),
    };

    /// <summary>
    /// Blend factors have no [_Property] form, unlike 'ztest' and 'colormask': a bracketed name
    /// reaches the last arm and throws.
    /// </summary>
    static BlendFactor ParseFactor(string s, int line) => s switch
    {
        "zero" => BlendFactor.Zero,
        "one" => BlendFactor.One,
        "src_color" => BlendFactor.SrcColor,
        "one_minus_src_color" => BlendFactor.OneMinusSrcColor,
        "dst_color" => BlendFactor.DstColor,
        "one_minus_dst_color" => BlendFactor.OneMinusDstColor,
        "src_alpha" => BlendFactor.SrcAlpha,
        "one_minus_src_alpha" => BlendFactor.OneMinusSrcAlpha,
        "dst_alpha" => BlendFactor.DstAlpha,
        "one_minus_dst_alpha" => BlendFactor.OneMinusDstAlpha,
        _ => throw new ShaderFormatException(line, $"unknown blend factor '{s}'"),
    };

    static ColorMask ParseMask(string s, int line)
    {
        if (s == "0")
            return ColorMask.None;
        // Each letter adds its bit, in any order, and a repeat changes nothing: 'rgb' gives Red,
        // Green and Blue without Alpha. '0' counts only when alone, so 'r0' throws.
        var m = ColorMask.None;
        foreach (char c in s)
        {
            m |= c switch
            {
                'r' => ColorMask.Red,
                'g' => ColorMask.Green,
                'b' => ColorMask.Blue,
                'a' => ColorMask.Alpha,
                _ => throw new ShaderFormatException(line, $"bad colour mask '{s}'"),
            };
        }
        return m;
    }

}
