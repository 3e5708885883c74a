namespace Tavrolet.Game;

/// <summary>The pipe mover every spawner sets the speed on (the first levels' pipe set).</summary>
public sealed class Truba : PipeMover { }
