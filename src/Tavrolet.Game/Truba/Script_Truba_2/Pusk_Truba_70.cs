/*
 * Spawns Truba_70 pairs every 1.5 s; successive pairs at speed 200 run about 300 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_70 : PipeSpawner
{
    public GameObject Truba_70 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 90, YTo: -75, Z: 300, Speed: 200, Interval: 1.5f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_70;
}
