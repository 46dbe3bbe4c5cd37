/*
 * Selects the distortion kind, where Off makes Distortion inactive.
 */
namespace Glimr;

public enum DistortionMode
{
    Off = 0,
    Wave = 1,
}
