namespace Vexa.UI;

/// <summary>A component that sets rectangles during layout: first every horizontal pass, then every vertical one.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
