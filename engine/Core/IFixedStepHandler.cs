namespace Vexa;

/// <summary>A behaviour implementing this is called at every fixed step.</summary>
public interface IFixedStepHandler
{
    void OnFixedStep();
}
