/*
 * Spawns Truba_11 pairs every 1.1 s; successive pairs at speed 130 run about 143 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_11 : PipeSpawner
{
    public GameObject Truba_11 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 90, YTo: -75, Z: 300, Speed: 130, Interval: 1.1f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_11;
}
