/*
 * Spawns Truba_10_5 pairs every 2 s; successive pairs at speed 110 run about 220 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_10_5 : PipeSpawner
{
    public GameObject Truba_10_5 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 100, YTo: -85, Z: 300, Speed: 110, Interval: 2);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_10_5;
}
