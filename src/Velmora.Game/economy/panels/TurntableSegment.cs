namespace Velmora.Game.Economy.Panels;

/// <summary>A segment of the lucky wheel: a range of whole rotation angles, 45 degrees long.</summary>
public readonly record struct TurntableSegment(string Name, int Start, int Length = 45);
