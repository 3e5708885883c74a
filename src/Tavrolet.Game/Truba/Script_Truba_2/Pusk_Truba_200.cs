/*
 * Spawns Truba_200 pairs every 4 s; successive pairs at speed 110 run about 440 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_200 : PipeSpawner
{
    public GameObject Truba_200 = null!;

    static readonly SpawnBand Band = new(X: 600, YFrom: 80, YTo: -65, Z: 300, Speed: 110, Interval: 4);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_200;
}
