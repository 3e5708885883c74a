/*
 * Spawns Truba_10_1 pairs every 3.7 s; successive pairs at speed 110 run about 407 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_10_1 : PipeSpawner
{
    public GameObject Truba_10_1 = null!;

    static readonly SpawnBand Band = new(X: 600, YFrom: 80, YTo: -65, Z: 300, Speed: 110, Interval: 3.7f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_10_1;
}
