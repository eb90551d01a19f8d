namespace Curbside.Engine;

/// <summary>Linear fades between fog start and end; the exponential kinds use the density.</summary>
public enum FogMode { Linear, Exponential, ExponentialSquared }
