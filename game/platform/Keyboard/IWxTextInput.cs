/// <summary>The text input of the UI that the host keyboard writes to (the UI's input field implements it).</summary>
public interface IWxTextInput
{
    /// <summary>The input's text; setting it raises the input's own change events.</summary>
    string Text { get; set; }

    /// <summary>Whether the input is focused for editing.</summary>
    bool IsFocused { get; }

    /// <summary>Whether the input still exists.</summary>
    bool IsAlive { get; }
}
