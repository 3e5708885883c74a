/*
 * Spawns Truba_6 pairs every 1.9 s; successive pairs at speed 150 run about 285 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_6 : PipeSpawner
{
    public GameObject Truba_6 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 90, YTo: -75, Z: 300, Speed: 150, Interval: 1.9f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_6;
}
