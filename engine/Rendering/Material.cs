/*
 * Pairs a shader with the values that override its defaults: setters write only to the material's
 * own sheet, and getters look there first, then in the shader's defaults. Overloads taking a name
 * turn it into an id and end in the same sheet. Enabled keywords are held twice, as a list of
 * names for queries and as bits by global id. The keyword methods here change both together, so
 * keywords should be switched through them; a bit set directly on the set is not seen by name
 * queries.
 */
using System.Numerics;
using Vexa.UI;

namespace Vexa.Rendering;

/// <summary>
/// A shader with property values and enabled keywords. A property the shader declares takes the material's value or the
/// declared default; an undeclared one reads the global of that name (how blits receive their source).
/// </summary>
public sealed class Material : VexaObject, IUIMaterial
{
    Shader shader;
    int renderQueue = -1;
    readonly List<string> keywordNames = new();

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        renderQueue = source.renderQueue;
        Properties.CopyFrom(source.Properties);
        Keywords.CopyFrom(source.Keywords);
        // Copies the names into this material's own list, so later keyword changes on either
        // material leave the other's list alone.
        keywordNames.AddRange(source.keywordNames);
    }

    /// <summary>
    /// Swapping the shader keeps the property values, keywords and any queue override; with no
    /// override, the queue follows the new shader.
    /// </summary>
    public Shader Shader
    {
        get => shader;
        set => shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The queue this material draws in; -1 stored means the shader's queue.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        // Values below -1 are stored as -1, so setting -5 returns to the shader's queue, while 0
        // is a real override.
        set => renderQueue = value < -1 ? -1 : value;
    }

    public PropertySheet Properties { get; } = new();

    public KeywordSet Keywords { get; } = new();

    public int PassCount => shader.PassCount;

    /// <summary>Allows instanced draws of this material (one call, a world matrix per instance).</summary>
    public bool EnableInstancing { get; set; }

    /// <summary>The enabled keywords by name.</summary>
    public string[] ShaderKeywords
    {
        get => keywordNames.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // The old names are the only record of which bits to switch off, so this runs before
            // the list is emptied.
            foreach (var k in keywordNames)
                Keywords.Set(ShaderKeyword.GetId(k), false);
            keywordNames.Clear();
            foreach (var k in value)
                EnableKeyword(k);
        }
    }

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        // Keeps each name in the list once, so a single removal is enough to disable it.
        if (keywordNames.Contains(keyword))
            return;
        keywordNames.Add(keyword);
        Keywords.Set(ShaderKeyword.GetId(keyword), true);
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (!keywordNames.Remove(keyword))
            return;
        Keywords.Set(ShaderKeyword.GetId(keyword), false);
    }

    public bool IsKeywordEnabled(string keyword) => keywordNames.Contains(keyword);

    public int FindPass(string name) => shader.FindPass(name);

    /// <summary>
    /// Also true for a property that only the shader's defaults hold, so it does not show that this
    /// material overrides it.
    /// </summary>
    public bool HasProperty(int id) => Properties.Has(id) || shader.Defaults.Has(id);

    public bool HasProperty(string name) => HasProperty(ShaderProperties.ToId(name));

    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);

    public void SetFloat(string name, float v) => Properties.SetFloat(ShaderProperties.ToId(name), v);

    public void SetVector(int id, Vector4 v) => Properties.SetVector(id, v);

    public void SetVector(string name, Vector4 v) => Properties.SetVector(ShaderProperties.ToId(name), v);

    public void SetMatrix(int id, Matrix4x4 m) => Properties.SetMatrix(id, m);

    public void SetTexture(int id, Texture? t) => Properties.SetTexture(id, t);

    public void SetTexture(string name, Texture? t) => Properties.SetTexture(ShaderProperties.ToId(name), t);

    public float GetFloat(int id) => Properties.Has(id) ? Properties.GetFloat(id) : shader.Defaults.GetFloat(id);

    public Vector4 GetVector(int id) => Properties.Has(id) ? Properties.GetVector(id) : shader.Defaults.GetVector(id);

    public Texture? GetTexture(int id) => Properties.Has(id) ? Properties.GetTexture(id) : shader.Defaults.GetTexture(id);

    public void SetColor(int id, Color c) => Properties.SetVector(id, c.ToVector4());

    public void SetColor(string name, Color c) => Properties.SetVector(ShaderProperties.ToId(name), c.ToVector4());

    /// <summary>
    /// Colours are stored as vectors, so this shares the vector's value and its fallback to the
    /// shader's default.
    /// </summary>
    public Color GetColor(int id) => Color.FromVector4(GetVector(id));

    public override string ToString() => Name;
}
