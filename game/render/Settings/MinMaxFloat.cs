namespace Glimr;

/// <summary>A float range of pipeline settings.</summary>
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
