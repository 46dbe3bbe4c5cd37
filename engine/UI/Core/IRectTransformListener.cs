namespace Vexa.UI;

/// <summary>Components told when their object's rectangle, or a child's, changed.</summary>
internal interface IRectTransformListener
{
    void OnRectTransformChanged(bool resized);

    void OnChildRectTransformChanged();
}
