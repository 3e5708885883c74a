/*
 * Spawns Truba_80 pairs every 1.5 s; successive pairs at speed 125 run about 187.5 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_80 : PipeSpawner
{
    public GameObject Truba_80 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 90, YTo: -75, Z: 300, Speed: 125, Interval: 1.5f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_80;
}
