/*
 * Spawns Truba_14 pairs every 0.95 s; successive pairs at speed 170 run about 161.5 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_14 : PipeSpawner
{
    public GameObject Truba_14 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 90, YTo: -75, Z: 300, Speed: 170, Interval: 0.95f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_14;
}
