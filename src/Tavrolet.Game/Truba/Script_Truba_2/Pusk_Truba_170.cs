/*
 * Spawns Truba_170 pairs every 1.4 s; successive pairs at speed 120 run about 168 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_170 : PipeSpawner
{
    public GameObject Truba_170 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 60, YTo: -45, Z: 300, Speed: 120, Interval: 1.4f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_170;
}
