namespace Glimr;

/// <summary>Global shader level limit.</summary>
public enum ShaderQuality
{
    Default = 300,
    Mid = 200,
    Low = 100,
}
