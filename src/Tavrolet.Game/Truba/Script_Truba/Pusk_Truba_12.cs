/*
 * Spawns Truba_12 pairs every 3 s; successive pairs at speed 110 run about 330 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_12 : PipeSpawner
{
    public GameObject Truba_12 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 90, YTo: -75, Z: 300, Speed: 110, Interval: 3);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_12;
}
