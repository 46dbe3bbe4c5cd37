/// <summary>Profiling class of the scripts; both operations do nothing in this build.</summary>
public sealed class BindyProfile
{
    public static void AddProfileBeginSample(string flag)
    {
    }

    public static void AddProfileEndSample()
    {
    }
}
