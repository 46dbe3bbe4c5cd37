using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// A weighted length limit on the input field of its object: an ASCII character weighs 0.65, any other 1, and the
/// text is cut where the weight would pass <see cref="maxCharacters"/>, never between the halves of a surrogate
/// pair. Bound to the scripts as a type only.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class TextInputLimitChar : Behaviour
{
    const float AsciiWeight = 0.65f;

    [AuthoredField]
    [LuaHide]
    public int maxCharacters = 6;

    InputField? textInput;

    protected override void OnCreated()
    {
        textInput = SceneObject.GetComponent<InputField>();
        if (textInput == null)
            return;
        textInput.CharacterLimit = 2 * maxCharacters;
        textInput.OnEndEdit.AddListener(_ => TrimContent());
    }

    /// <summary>The weight of one UTF-16 character: 0.65 when UTF-8 takes one byte for it, 1 otherwise (surrogate halves too).</summary>
    [LuaHide]
    public static float Weight(char c) => c <= '\u007F' ? AsciiWeight : 1f;

    /// <summary>The longest start of <paramref name="text"/> whose weight stays within <paramref name="limit"/>.</summary>
    [LuaHide]
    public static string Trim(string text, int limit)
    {
        ArgumentNullException.ThrowIfNull(text);
        float sum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            float w = pair ? Weight(c) + Weight(text[i + 1]) : Weight(c);
            if (sum + w > limit)
                return text[..i];
            sum += w;
            if (pair)
                i++;
        }
        return text;
    }

    [LuaHide]
    public void TrimContent()
    {
        if (textInput == null)
            return;
        string text = textInput.Text;
        string trimmed = Trim(text, maxCharacters);
        if (!ReferenceEquals(trimmed, text) && trimmed != text)
            textInput.Text = trimmed;
    }

    [LuaHide]
    public void OnValueChange(string value) => TrimContent();

    [LuaHide]
    public void OnEditEnd() => TrimContent();

    /// <summary>Logs the running weight after each character (a developer's check of the weights).</summary>
    [LuaHide]
    public void TextInputTestFunc(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        float sum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            sum += Weight(text[i]);
            Log.Error("input consume: " + sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
