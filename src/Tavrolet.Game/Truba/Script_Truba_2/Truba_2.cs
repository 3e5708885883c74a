namespace Tavrolet.Game;

/// <summary>The later levels' pipe mover; same field, same behaviour as <see cref="Truba"/>.</summary>
public sealed class Truba_2 : PipeMover { }
