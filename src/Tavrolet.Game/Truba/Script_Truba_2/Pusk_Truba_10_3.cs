/*
 * Spawns Truba_10_3 pairs every second, so successive pairs at speed 110 run about 110 units
 * apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_10_3 : PipeSpawner
{
    public GameObject Truba_10_3 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 60, YTo: -45, Z: 300, Speed: 110, Interval: 1);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_10_3;
}
