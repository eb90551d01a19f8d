namespace Curbside.Engine;

/// <summary>Sounds made in code: a loopable engine hum (pitch follows rpm), a car horn, a click and a blinker tick.</summary>
public enum SynthKind { EngineHum, Horn, Click, Tick }
