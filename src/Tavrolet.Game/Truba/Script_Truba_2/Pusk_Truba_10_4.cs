/*
 * Spawns Truba_10_4 pairs every 0.85 s; successive pairs at speed 100 run about 85 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_10_4 : PipeSpawner
{
    public GameObject Truba_10_4 = null!;

    static readonly SpawnBand Band = new(X: 600, YFrom: 50, YTo: -25, Z: 300, Speed: 100, Interval: 0.85f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_10_4;
}
