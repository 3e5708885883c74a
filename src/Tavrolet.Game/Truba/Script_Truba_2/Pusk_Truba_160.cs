/*
 * Spawns Truba_160 pairs every 4 s; successive pairs at speed 100 run about 400 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_160 : PipeSpawner
{
    public GameObject Truba_160 = null!;

    static readonly SpawnBand Band = new(X: 600, YFrom: 70, YTo: -55, Z: 300, Speed: 100, Interval: 4);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_160;
}
