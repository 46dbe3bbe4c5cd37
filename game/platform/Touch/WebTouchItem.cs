using System.Numerics;

/// <summary>One touch from a host: its identifier and its position in the host's screen units.</summary>
public record struct WebTouchItem(int identifier, Vector2 position);
