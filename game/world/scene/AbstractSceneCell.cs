namespace Corvane;

/// <summary>One cell of a scene-authoring grid: the heights of its four corners relative to the grid object.</summary>
public abstract class AbstractSceneCell
{
    float heightLT, heightRT, heightLB, heightRB;

    public float HeightLT
    {
        get => heightLT;
        set => heightLT = value;
    }

    public float HeightRT
    {
        get => heightRT;
        set => heightRT = value;
    }

    public float HeightLB
    {
        get => heightLB;
        set => heightLB = value;
    }

    public float HeightRB
    {
        get => heightRB;
        set => heightRB = value;
    }
}
