namespace Vexa.UI;

/// <summary>Lets an element step out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
