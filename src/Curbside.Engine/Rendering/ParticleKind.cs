namespace Curbside.Engine;

/// <summary>The effects the game shows; each sets the defaults of motion, life and look.</summary>
public enum ParticleKind { Rain, Snow, Smoke, Sparks, Debris }
